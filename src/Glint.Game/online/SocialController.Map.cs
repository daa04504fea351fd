using System.Collections;
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>A friend's avatar on the map: the picture and the level it stands at.</summary>
public sealed class AvatarManager : Behaviour
{
    public SpriteRenderer? icon;
    public UiText? playerLevel;
    public string fbid = "";
    public int level;
    public bool own;
    /// <summary>Whether the avatar stands where it belongs: at its level's marker, or off the map for good.</summary>
    public bool placed;

    protected override void Update()
    {
        // The friends may be known before the map has laid out its markers (a game that starts signed in opens
        // on the main menu): the avatar goes to its marker as soon as there is one.
        if (!placed) placed = SocialController.Place(this);
        // A friend's picture may still be downloading when the avatar is placed; it is taken as soon as it is there.
        if (icon == null || icon.Sprite != null) return;
        icon.Sprite = own ? InitScript.Instance?.profilePic : FacebookManager.THIS?.PictureOf(fbid);
    }
}

public sealed record FacebookMapAvatars(GameObject avatar, int positions, string fbid);

public sealed partial class SocialController
{
    /// <summary>Template of an avatar on the map.</summary>
    public string friendAvatar = "Prefabs/FriendOnMap";
    public GameObject? mapFriendsParent;
    public List<AvatarManager> friendsOnMapList = new();
    public List<FacebookMapAvatars> mapAvatars = new();

    /// <summary>Where avatars of players who never reached a level stand: off the map.</summary>
    public static readonly Vector3 OffMap = new(1000, 0.8f, 0);

    public void LoadFriedsMapData(int position, string userId)
    {
        if (!World.Templates.Has(friendAvatar)) return;
        var avatar = World.Instantiate(friendAvatar, mapFriendsParent);
        var am = avatar.GetComponent<AvatarManager>() ?? avatar.AddComponent<AvatarManager>();
        am.fbid = userId;
        am.level = position;
        friendsOnMapList.Add(am);
        bool own = userId == Social.CurrentAccessToken?.UserId;
        am.own = own;
        if (am.icon != null)
            am.icon.Sprite = own ? InitScript.Instance?.profilePic : FacebookManager.THIS?.PictureOf(userId) ?? am.icon.Sprite;
        am.placed = Place(am);
        mapAvatars.Add(new FacebookMapAvatars(avatar, position, userId));
    }

    /// <summary>
    /// Puts an avatar at its level's marker (off the map for the player's own and for level 0); false while the
    /// map has not laid out its markers yet, so the avatar tries again.
    /// </summary>
    internal static bool Place(AvatarManager am)
    {
        var avatar = am.GameObject;
        if (am.level == 0 || am.own)
        {
            avatar.Position = OffMap;
            return true;
        }
        var map = LevelsMap._instance;
        if (map?.GetLevel(am.level) is { } marker)
        {
            avatar.Position = marker.GameObject.Position + new Vector3(0, 0.8f, 0);
            return true;
        }
        avatar.Position = OffMap;
        if (map == null || map.GetMapLevels().Count == 0) return false;
        Log.Info($"friend {am.fbid} is at level {am.level}, which this map does not show");
        return true;
    }

    private void RemoveMapAvatars(List<AvatarManager> list)
    {
        foreach (var am in list)
            if (am.GameObject.IsAlive()) World.DestroyImmediate(am.GameObject);
        list.Clear();
        mapAvatars.RemoveAll(m => !m.avatar.IsAlive());
    }

    /// <summary>The settings panel's sign-out: forgets the player and wipes this device's record.</summary>
    public void FBLogout()
    {
        if (clicking) return;
        clicking = true;
        loadingImage?.SetActive(true);
        StartCoroutine(ClickingOff());
        StartCoroutine(LogoutAfter());
    }

    private IEnumerator ClickingOff()
    {
        yield return new WaitForSeconds(1f);
        clicking = false;
    }

    private IEnumerator LogoutAfter()
    {
        yield return new WaitForSeconds(0.2f);
        int musicOn = Store.GetInt("Music"), soundOn = Store.GetInt("Sound");
        // The display settings are the person's at this screen, not the signed-in player's: they stay too.
        var display = new int[DisplaySettings.Keys.Length];
        for (int i = 0; i < display.Length; i++) display[i] = Store.GetInt(DisplaySettings.Keys[i]);
        // The language is a setting of this computer's player, like the sound, not progress to wipe.
        string language = Store.GetString(Strings.StoreKey, Strings.English);
        Friends.Clear();
        foreach (var m in mapAvatars)
            if (m.avatar.IsAlive()) World.DestroyImmediate(m.avatar);
        mapAvatars.Clear();
        friendsOnMapList.Clear();
        FacebookManager.THIS?.ClearFriends();
        Social.LogOut();
        Backend.LogOut();
        Store.DeleteAll();
        LevelsMap._instance?.ClearAllProgress();
        InitScript.Instance?.DataReset();
        Store.SetInt("Music", musicOn);
        Store.SetInt("Sound", soundOn);
        for (int i = 0; i < display.Length; i++) Store.SetInt(DisplaySettings.Keys[i], display[i]);
        if (language != Strings.English) Store.SetString(Strings.StoreKey, language);
        Store.SetInt("OnfirstLogin", 0);
        Store.Save();
        InitScript.Instance?.ApplyVolumes();
        UISettingsMap.instance?.FacebookInteractions();
        InitScript.Instance?.fbImage?.GameObject.Parent?.SetActive(false);
        if (InitScript.Instance != null) InitScript.Instance.profilePic = null;
        // The scene starts over from the wiped record: counts read again, the map redrawn, the main menu.
        InitScript.ReadCounts(Store);
        LevelsMap._instance?.Reset();
        loadingImage?.SetActive(false);
        var lm = LevelManager.THIS;
        if (lm != null)
        {
            foreach (var w in lm.CanvasGlobal.Children)
                if (w.ActiveSelf && w != loadingImage && w.Name != "DialogWindow") w.SetActive(false);
            lm.gameStatus = GameState.MainMenu;
        }
    }
}
