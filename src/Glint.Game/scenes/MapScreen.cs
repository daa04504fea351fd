using System.Globalization;
using System.Numerics;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The level map: a world node "LevelsMap" and, over it, a grid of level buttons with their stars.
/// Locked levels show a padlock; a tap goes through the progress store's level-selected handler.
/// </summary>
public static class MapScreen
{
    public const int MaxLevels = 200;

    public static GameObject Build(World world)
    {
        var map = new GameObject("LevelsMap", null, world);
        // Hidden until the map state shows it, so building the scene touches no progress.
        map.SetActive(false);
        // The map camera's scrolling switch is used while the map is hidden too, so it lives outside it.
        var cam = new GameObject("MapCamera", null, world);
        cam.AddComponent<MapCamera>();
        var canvas = Canvas(world, "MapCanvas", 5);
        canvas.SetActive(false);
        Text(canvas, "Title", "Choose a level", 0, 505, 46, Theme.Gold);
        MapBar.Build(canvas);
        WheelButton.Build(canvas, 0, -545);
        // The view builds its buttons under "Levels" as soon as it is enabled, which is right here.
        Node(canvas, "Levels");
        map.AddComponent(new MapView { Canvas = canvas });
        return map;
    }
}

public sealed class MapView : Behaviour, ILevelMapView
{
    public GameObject Canvas = null!;
    private readonly List<(UiButton button, UiText label, UiText stars, int level)> _buttons = new();

    protected override void OnEnable()
    {
        Canvas.SetActive(true);
        if (_buttons.Count == 0) BuildButtons();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (Canvas.IsAlive()) Canvas.SetActive(false);
    }

    private void BuildButtons()
    {
        var lm = LevelManager.THIS;
        var parent = Canvas.Find("Levels")!;
        for (int n = 1; n <= MapScreen.MaxLevels; n++)
        {
            if (!lm.LevelExists(n)) break;
            int col = (n - 1) % 4, row = (n - 1) / 4;
            int level = n;
            var b = Button(parent, "Level" + n, "", -240 + col * 160, 370 - row * 170, () => Tap(level), 130, 130, Theme.ButtonBlue, Theme.ButtonBlueBottom);
            var label = Text(b.GameObject, "Number", n.ToString(CultureInfo.InvariantCulture), 0, 14, 52, Theme.Text, 130);
            var stars = Text(b.GameObject, "Stars", "", 0, -40, 26, Theme.Gold, 130);
            _buttons.Add((b, label, stars, n));
        }
    }

    private void Tap(int level)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        SelectLevel(level);
    }

    /// <summary>A level chosen on the map: the progress store opens its pre-play menu.</summary>
    public void SelectLevel(int level) => LevelsMap.RaiseLevelSelected(this, level);

    private void Refresh()
    {
        var store = World.Services.Store;
        int unlocked = MapProgress.UnlockedLevel(store, _buttons.Count);
        foreach (var (button, label, stars, level) in _buttons)
        {
            bool open = level <= unlocked;
            button.Interactable = open;
            var img = button.GameObject.GetComponent<UiImage>()!;
            img.Color = open ? Theme.ButtonBlue : Theme.ButtonLocked;
            img.GradientBottom = open ? Theme.ButtonBlueBottom : Theme.ButtonLockedBottom;
            int s = store.GetInt(InitScript.GetLevelKey(level));
            stars.Text = open ? new string('★', s) + new string('☆', 3 - s) : "locked";
            label.Color = open ? Theme.Text : Theme.TextDim;
        }
    }
}
