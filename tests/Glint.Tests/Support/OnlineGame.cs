using Glint.Game.Online;
using Glint.Platform.Online;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Support;

/// <summary>
/// The real game over the embedded online services (in memory): profiles of this computer with their cloud
/// records made up front, then the player's sign-in through the game's own routines.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    private static readonly string[] Permissions = { "public_profile", "user_friends" };

    /// <param name="dataFolder">keeps the record and backend.db on disk, so a second game can start on them</param>
    /// <param name="showMap">false: the game stays where a start leaves it (the main menu), the map not yet laid out</param>
    public OnlineGame(int levels = 5, string? dataFolder = null, bool showMap = true)
    {
        Game = new GameHarness(dataFolder: dataFolder);
        for (int n = 1; n <= levels; n++) Game.WithLevel(n, TestGame.Level("10 10 10\n10 10 10\n10 10 10"));
        if (showMap) Glint.Game.Scenes.GlintGameShortcuts.ShowMapWithoutWindows();
        Game.Frames(2);
    }

    public GameHarness Game { get; }
    public KeyValueStore Store => Game.Store;
    public OnlineServices Online => Game.World.Services.Online;
    public SocialController Social => SocialController.Instance!;
    public bool Loading => Social.loadingImage!.ActiveSelf;

    /// <summary>Makes (or reuses) a local profile and lets <paramref name="seed"/> write its cloud record; signs out after.</summary>
    public string Profile(string name, Action<IBackendClient, BackendUser>? seed = null)
    {
        var social = Online.Social;
        var login = social.LogInWithReadPermissions(Permissions, new SocialCredentials(name));
        login.Task.Wait();
        var token = social.CurrentAccessToken!;
        var user = Done(Online.Backend.LogIn(token.UserId, token.TokenString, DateTime.UtcNow));
        seed?.Invoke(Online.Backend, user);
        social.LogOut();
        Online.Backend.LogOut();
        return token.UserId;
    }

    public static void Save(IBackendClient backend, BackendUser user, string className, params (string key, object value)[] fields)
    {
        var o = backend.Create(className);
        o["userid"] = user;
        foreach (var (k, v) in fields) o[k] = v;
        Assert.True(Done(o.SaveAsync()));
    }

    public static T Done<T>(OnlineOperation<T> op)
    {
        op.Task.Wait();
        Assert.True(op.Error == null, op.What + ": " + op.Error);
        return op.Result!;
    }

    /// <summary>The player signs in through the panel's answer and the game runs until the sign-in has ended one way or the other.</summary>
    public void SignIn(string name)
    {
        Social.LoginWith(new SocialCredentials(name));
        Game.Until(() => Online.Backend.CurrentUser != null || Game.World.Services.Dialogs.History.Count > 0, 600, "backend sign-in");
        Game.Until(() => !Loading && (Store.GetInt("OnfirstLogin") == 1 || Game.World.Services.Dialogs.History.Count > 0), 600, "sign-in ended");
    }

    /// <summary>Runs frames until every level upload asked for so far has finished.</summary>
    public void UploadsFinished(int count) => Game.Until(() => SocialController.completedHits >= count, 600, $"{count} level uploads");

    /// <summary>The objects of a class the signed-in player may see, matching a field.</summary>
    public IReadOnlyList<BackendObject> Server(string className, string field, object value) =>
        Done(Online.Backend.Find(Online.Backend.Query(className).WhereEqualTo(field, value)));

    public string? ServerField(string fbid, string field) => Server("playerdata", "fbid", fbid).FirstOrDefault()?.GetString(field);

    public void Dispose() => Game.Dispose();
}
