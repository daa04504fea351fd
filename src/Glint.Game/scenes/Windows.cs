using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>"CanvasGlobal": the windows of the game, each a hidden child until it is shown.</summary>
public static partial class Windows
{
    public static GameObject BuildCanvasGlobal(World world)
    {
        var root = Canvas(world, "CanvasGlobal", 20);
        MainMenu(root);
        Loading(root);
        var blank = Node(root, "BlankLoading");
        blank.AddComponent(new UiImage { Size = new System.Numerics.Vector2(2000, 3000), Color = Color.Clear });
        blank.SetActive(false);
        MenuPlay(root);
        MenuPause(root);
        MenuComplete(root);
        MenuFailed(root);
        PreFailed(root);
        SimpleWindow(root, "BoostShop", "Boost shop");
        SimpleWindow(root, "GemsShop", "Gem shop");
        SimpleWindow(root, "RateUsMenu", "Enjoying Glint?");
        DialogWindow.Build(root);
        foreach (var w in root.Children)
            if (w.Name != "Loading") w.SetActive(false);
        return root;
    }

    private static AnimationManager Window(GameObject root, string name, float openSeconds = 0.3f)
    {
        var w = Node(root, name);
        var am = new AnimationManager { OpenSeconds = openSeconds };
        w.SetActive(false);
        w.AddComponent(am);
        return am;
    }

    private static LevelManager LM => LevelManager.THIS;

    private static void MainMenu(GameObject root)
    {
        var w = Window(root, "MainMenu").GameObject;
        for (int i = 0; i < 6; i++)
            Image(w, "Piece" + i, GameSprites.Piece(i), (i - 2.5f) * 100, 40 + (i % 2) * 24, 96, 96);
        var title = Text(w, "Title", "Glint", 0, 260, 150, Theme.Gold, 700);
        title.OutlineColor = Color.FromBytes(120, 40, 140);
        Text(w, "Subtitle", "a match-three puzzle", 0, 150, 40, Theme.TextDim);
        Button(w, "Play", "Play", 0, -80, () =>
        {
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
            w.SetActive(false);
            LM.gameStatus = GameState.Map;
        }, 340, 110);
    }

    private static void Loading(GameObject root)
    {
        var am = Window(root, "Loading", 0.6f);
        am.PlayOnEnable = false;
        var w = am.GameObject;
        w.AddComponent(new UiImage { Size = new System.Numerics.Vector2(2000, 3000), Color = Color.FromBytes(24, 14, 52) });
        Text(w, "Label", "Loading...", 0, 0, 48, Theme.TextDim);
    }

    private static void SimpleWindow(GameObject root, string name, string title)
    {
        var w = Window(root, name).GameObject;
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 600, 520);
        Text(p, "Title", title, 0, 190, 52, Theme.Gold);
        Button(p, "Close", "Close", 0, -170, () => w.GetComponent<AnimationManager>()!.CloseMenu());
    }
}

public static partial class Windows
{
    private static void PreFailed(GameObject root)
    {
        var w = Window(root, "PreFailed").GameObject;
        Shade(w);
        var p = Panel(w, "Banner", 0, 0, 620, 600);
        Text(p, "Title", "Out of moves!", 0, 220, 56, Theme.Warning);
    }
}
