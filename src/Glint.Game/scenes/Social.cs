/*
 * Assembles the objects of online play: Build registers three templates, then hangs controllers,
 * overlays and buttons on canvases that already exist. Each helper makes its nodes, creates the
 * behaviour that works with them and hands over the references it needs, so the wiring is here and
 * the reactions are in the behaviours. Taps reach those behaviours through the callbacks given to
 * the buttons. Social keeps no state of its own. InviteListLayout works frame by frame instead: it
 * watches the container of the invite entries and lays out a window of seven rows when their
 * number or the scroll position changes.
 */
using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Online;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The scene of the online play: the social controller and its helpers, the loading overlay, the sign-in
/// panel, the friends leaderboard under the pre-play menu, the friends on the map, the sign-in controls on
/// the map and the invite menu.
/// </summary>
public static class Social
{
    /// <summary>
    /// The friend and leaderboard keys are also handed to the components that make the copies, so
    /// registration and use share one constant and cannot drift apart.
    /// </summary>
    public const string AvatarTemplate = "Prefabs/FriendOnMap";
    public const string EntryTemplate = "Prefabs/LeadboardPlayer";
    public const string InviteTemplate = "Prefabs/ItemInvite";

    /// <summary>
    /// canvasGlobal must already hold "MenuPlay" and "FacebookInviteMenu", the latter with a child
    /// "Image", because the helpers look them up by name and build inside them. A renamed window
    /// breaks the build of the scene here, not at compile time.
    /// </summary>
    public static void Build(World world, GameObject canvasGlobal, GameObject map, GameObject mapCanvas)
    {
        RegisterTemplates(world.Templates);

        var node = new GameObject("SocialController", null, world);
        node.AddComponent<ParseInit>();
        node.AddComponent<UserUpdatedData>();
        var friends = node.AddComponent<FacebookManager>();
        friends.inviteParentObj = Node(node, "Friends");

        // The overlay is finished while active and then hidden; SocialController gets the
        // reference below and is the one to show it.
        var loading = Node(canvasGlobal, "FBLoading");
        loading.AddComponent(new UiImage { Size = new Vector2(2000, 3000), Color = Theme.Shade });
        var card = Panel(loading, "Card", 0, 0, 420, 160);
        Tr(card, "Text", "signin.signing_in", 0, 0, 40, Theme.Text, 400);
        loading.SetActive(false);

        var panel = SignInPanel(canvasGlobal);
        // The controller gets its references, mapFriendsParent included, before AddComponent, so
        // anything that runs on attaching finds them set.
        var sc = new SocialController { loadingImage = loading, SignInPanel = panel, friendAvatar = AvatarTemplate };
        sc.mapFriendsParent = new GameObject("FriendsOnMap", map, world);
        node.AddComponent(sc);

        Leaderboard(canvasGlobal.Find("MenuPlay")!);
        MapControls(mapCanvas);
        InviteMenu(canvasGlobal);
    }

    private static void RegisterTemplates(TemplateLibrary lib)
    {
        // The icon is a child of the marker, so the scales multiply: 0.62 × 0.82 ≈ 0.51 of the
        // parent's space, which leaves a gold rim around the picture. Its order of 31 puts it over
        // the marker's 30. The icon has no sprite yet; AvatarManager holds the renderer for that.
        lib.Register(AvatarTemplate, (world, parent) =>
        {
            var go = new GameObject("FriendAvatar", parent, world) { LocalScale = new Vector3(0.62f, 0.62f, 1) };
            go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapMarker, 0), SortingOrder = 30, Color = Theme.Gold });
            var icon = new GameObject("Icon", go, world) { LocalScale = new Vector3(0.82f, 0.82f, 1) };
            var r = icon.AddComponent(new SpriteRenderer { SortingOrder = 31 });
            go.AddComponent(new AvatarManager { icon = r });
            return go;
        });
        // Unlike the avatar, this entry and the invite row need a parent, because Node is given it
        // as non-null.
        lib.Register(EntryTemplate, (world, parent) =>
        {
            var go = Node(parent!, "Player");
            go.AddComponent(new UiImage { Size = new Vector2(140, 146), Color = Theme.PanelTop, GradientBottom = Theme.PanelBottom, CornerRadius = 18, OutlineColor = Theme.PanelOutline, OutlineWidth = 2 });
            var e = new LeadboardObject
            {
                icon = Image(go, "Icon", null, 0, 16, 72, 72),
                place = Text(go, "Place", "", -48, 52, 26, Theme.Gold, 36),
                playerName = Text(go, "Name", "", 0, -36, 22, Theme.Text, 132),
                score = Text(go, "Score", "", 0, -58, 22, Theme.Gold, 132),
            };
            go.AddComponent(e);
            return go;
        });
        lib.Register(InviteTemplate, (world, parent) =>
        {
            var go = Node(parent!, "ItemInvite");
            // Made before its node is complete, so that the button can bind item.Toggle; it is
            // attached at the end, once its picture, name and check are set.
            var item = new ListItemInvite();
            go.AddComponent(new UiImage { Size = new Vector2(460, 84), Color = Theme.PanelBody, CornerRadius = 20 });
            var b = go.AddComponent(new UiButton { Size = new Vector2(460, 84) });
            b.AddListener(item.Toggle);
            item.imgPic = Image(go, "Pic", null, -180, 0, 64, 64, Theme.PanelTop);
            item.nameLabel = Text(go, "Name", "", 10, 0, 30, Theme.Text, 300, TextAlign.Left);
            var box = Image(go, "Box", null, 180, 0, 56, 56, Theme.PanelTop);
            box.OutlineColor = Theme.PanelOutline;
            box.CornerRadius = 12;
            item.check = Text(go, "Check", "", 180, 0, 40, Theme.Gold, 56);
            go.AddComponent(item);
            return go;
        });
    }

    /// <summary>
    /// The view is created early because the fields and buttons capture it in their callbacks, and
    /// its texts are filled in as they are made. The panel ends up hidden: Ask shows it and Finish
    /// hides it again, both through the node the view is attached to.
    /// </summary>
    private static SignInPanelView SignInPanel(GameObject root)
    {
        var w = Node(root, "SignInPanel");
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 620, 820);
        Tr(p, "Title", "signin.title", 0, 350, 56, Theme.Gold);
        var hint = Text(p, "Hint", "", 0, 290, 28, Theme.TextDim, 560);
        var profiles = Node(p, "Profiles", 0, 200);
        var view = new SignInPanelView { Hint = hint, Profiles = profiles };
        // The form moves up into the room of the profile list when there is none (an account on a server).
        var form = Node(p, "Form");
        view.Form = form;
        Tr(form, "NameLabel", "signin.name", -200, -60, 28, Theme.TextDim, 120, TextAlign.Left);
        // The last argument is the focus number the view compares with: 0 types into the name, 1
        // into the password. Swapping them would send the typing to the wrong field.
        var name = Field(form, "Name", -110, view, 0);
        var passLabel = Tr(form, "PasswordLabel", "signin.password", -160, -150, 28, Theme.TextDim, 200, TextAlign.Left);
        var pass = Field(form, "Password", -200, view, 1);
        var create = Button(form, "NewAccount", "", 0, -270, view.ToggleCreate, 420, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        Button(p, "SignIn", "signin.button", -140, -350, view.Submit, 240, 84, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        Button(p, "Cancel", "common.cancel", 140, -350, view.Cancel, 240, 84, Theme.Warning, Theme.ButtonWarningBottom);
        view.NameField = name;
        view.PasswordField = pass;
        // Ask switches these three on or off together. Field returns the text inside the box, so
        // the password's parent is listed; hiding the text alone would leave an empty box that
        // still takes taps.
        view.ServerOnly = new[] { passLabel.GameObject, pass.GameObject.Parent!, create.GameObject };
        // Starts empty because the view's Show writes one of two wordings, depending on the
        // account switch.
        view.CreateLabel = Text(create.GameObject, "Label", "", 0, 2, 26, Theme.Text, 420);
        w.SetActive(false);
        w.AddComponent(view);
        return view;
    }

    /// <summary>
    /// Returns the inner text, which the view rewrites on each change; the box is reached as its
    /// parent. The image gives up pointer hits, leaving the tap to the button of the same size.
    /// </summary>
    private static UiText Field(GameObject p, string name, float y, SignInPanelView view, int index)
    {
        var box = Node(p, name + "Box", 0, y);
        box.AddComponent(new UiImage { Size = new Vector2(520, 70), Color = Theme.PanelBody, CornerRadius = 16, OutlineColor = Theme.PanelOutline, OutlineWidth = 2, RaycastTarget = false });
        var b = box.AddComponent(new UiButton { Size = new Vector2(520, 70) });
        b.AddListener(() => view.Focus(index));
        return Text(box, name, "", 0, 0, 32, Theme.Text, 480, TextAlign.Left);
    }

    private static void Leaderboard(GameObject menuPlay)
    {
        var strip = Panel(menuPlay, "Leadboard", 0, -468, 700, 170, Theme.StripTop, Theme.StripBottom, 24);
        var lb = new LeadboardManager { playerIconPrefab = EntryTemplate, background = strip.GetComponent<UiImage>() };
        // Entries stand at x = -250 + 160·i in the container, which is shrunk and shifted so the five sit centred.
        var container = Node(strip, "container", -63, -15);
        // Five entries stand at -250, -90, 70, 230 and 390, so their middle is 70. Scaled by 0.9
        // that is 63, which the container's x of -63 cancels. Changing the scale, the step or the
        // number of entries means working out the shift again.
        container.LocalScale = new Vector3(0.9f, 0.9f, 1);
        // The instance is looked up at the tap, not while building, so a missing InitScript makes
        // the tap do nothing.
        var signIn = Button(strip, "SignIn", "leaderboard.sign_in", 0, -10, () => InitScript.Instance?.FaceBookLogin(), 520, 84, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        lb.fb_Button = signIn.GameObject;
        strip.AddComponent(lb);
        var offline = Node(strip, "Slot", 0, 0);
        Tr(offline, "Title", "leaderboard.your_best", 0, 24, 26, Theme.TextDim, 300);
        var best = Text(offline, "Score", "", 0, -16, 36, Theme.Gold, 300);
        // Hidden before its behaviour is attached; the leaderboard gets the reference to decide
        // when the offline slot shows.
        offline.SetActive(false);
        offline.AddComponent(new Offlineleadboard { label = best });
        lb.offlineBoard = offline;
    }

    private static void MapControls(GameObject canvas)
    {
        var bar = Node(canvas, "Social", 0, 505);
        var frame = Node(bar, "ProfileFrame", -318, 0);
        frame.AddComponent(new UiImage { Size = new Vector2(66, 66), Color = Theme.Gold, CornerRadius = 33 });
        var pic = Image(frame, "Picture", null, 0, 0, 58, 58);
        frame.SetActive(false);
        // Sign-in and sign-out share one place and one handler, so showing both would stack them.
        // UISettingsMap is given both objects, and FB_LoginClick is called for either.
        var signIn = Button(bar, "SignIn", "signin.button", -190, 0, Click, 170, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        var signOut = Button(bar, "SignOut", "signin.sign_out", -190, 0, Click, 170, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        Button(bar, "Invite", "invite.button", 0, 0, () => LevelManager.THIS.ShowWindow("FacebookInviteMenu"), 150, 56, Theme.ButtonGreen, Theme.ButtonGreenBottom);
        var settings = new UISettingsMap { facebookButton = signIn, facebookLogoutButton = signOut };
        bar.AddComponent(settings);
        // The picture is handed over only if InitScript exists at this moment, so it has to be
        // created before the scene is built.
        if (InitScript.Instance != null) InitScript.Instance.fbImage = pic;
    }

    private static void Click() => UISettingsMap.instance?.FB_LoginClick();

    private static void InviteMenu(GameObject root)
    {
        // The window's frame (shade, panel, title, close badge) comes with the other windows; the list goes in it.
        var w = root.Find("FacebookInviteMenu")!;
        var p = w.Find("Image")!;
        // Created first so that the buttons below can bind its methods, and attached last, when
        // its references are complete.
        var invite = new FBManager();
        invite.infoText = Text(p, "Info", "", 0, 380, 28, Theme.TextDim, 560);
        invite.infoText.GameObject.SetActive(false);
        invite.inviteLoading = Tr(p, "Loading", "invite.loading", 0, 0, 34, Theme.TextDim).GameObject;
        invite.inviteLoading.SetActive(false);
        invite.inviteScoller = Node(p, "List", 0, 0);
        // The entries' own node: InviteListLayout takes each child for a row, so the page buttons
        // hang on the scroller instead. Rows are 92 apart, so the seventh stands at 300 - 6·92 =
        // -252, level with the "Down" button.
        invite.inviteParent = Node(invite.inviteScoller, "Items", -50, 300);
        var layout = invite.inviteParent.AddComponent<InviteListLayout>();
        layout.Up = Button(invite.inviteScoller, "Up", "invite.previous", 250, 300, () => layout.Scroll(-InviteListLayout.Shown), 100, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        layout.Down = Button(invite.inviteScoller, "Down", "invite.more", 250, -252, () => layout.Scroll(InviteListLayout.Shown), 100, 56, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        invite.btnSlctAll = Button(p, "SelectAll", "invite.select_all", -160, -360, invite.ToggleAll, 260, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        invite.btnInvite = Button(p, "Invite", "invite.button", 160, -360, invite.SendInvites, 260, 70, Theme.ButtonGreen, Theme.ButtonGreenBottom).GameObject;
        invite.fbLogin = Button(p, "SignIn", "signin.button", 0, -440, invite.InitNLogin, 260, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        invite.fbLogout = Button(p, "SignOut", "signin.sign_out", -160, -440, invite.LogoutFB, 260, 70, Theme.ButtonBlue, Theme.ButtonBlueBottom).GameObject;
        invite.ProductName = "Glint";
        // Hidden before the menu's behaviour is added, so building the scene does not stop the map's scrolling.
        w.SetActive(false);
        w.AddComponent(invite);
    }
}

/// <summary>Stacks the invite entries as a list showing a page at a time; the arrows and the wheel move through it.</summary>
public sealed class InviteListLayout : Behaviour
{
    public const int Shown = 7;
    public GameObject? Up, Down;
    /// <summary>
    /// The values of -1 match no real state, so the first pass lays out the list and sets the page
    /// buttons even when it is empty.
    /// </summary>
    private int _count = -1, _first, _laidFirst = -1;

    public int First => _first;

    /// <summary>
    /// Moves the window without passing either end; LateUpdate does the placing. With 10 entries
    /// the first row can be 0 to 3, so a page down from 0 stops at 3 and still shows seven rows.
    /// With seven or fewer it stays 0.
    /// </summary>
    public void Scroll(int by)
    {
        int count = GameObject.Children.Count;
        _first = Math.Clamp(_first + by, 0, Math.Max(0, count - Shown));
    }

    protected override void LateUpdate()
    {
        float wheel = World.Input.WheelDelta;
        // One row a frame whatever the size of the wheel's delta; a positive delta goes towards
        // the start.
        if (wheel != 0) Scroll(wheel > 0 ? -1 : 1);
        var items = GameObject.Children;
        // A list that shrank goes back to the top, since the old first row may lie past its new
        // end.
        if (items.Count < _count) _first = 0;
        if (items.Count == _count && _first == _laidFirst) return;
        _count = items.Count;
        _laidFirst = _first;
        for (int i = 0; i < items.Count; i++)
        {
            // With _first at 3, entry 5 gets row 2 and stands at -184, while entry 2 gets row -1
            // and is hidden.
            int row = i - _first;
            items[i].LocalPosition = new Vector3(0, -row * 92, 0);
            items[i].SetActive(row >= 0 && row < Shown);
        }
        // The page buttons only where there is somewhere to go.
        Up?.SetActive(_first > 0);
        // With 10 entries and _first at 3, 3 + 7 is not below 10, so the end is reached and the
        // button goes.
        Down?.SetActive(_first + Shown < items.Count);
    }
}
