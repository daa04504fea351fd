using Glint.Game.Play;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>Windows of the level canvas "Canvas" that belong to the menus: the final game-over banner.</summary>
public static class LevelBanners
{
    public static void Build(GameObject canvas)
    {
        var w = Node(canvas, "MenuGameOver");
        var am = new AnimationManager { OpenSeconds = 1.6f };
        w.SetActive(false);
        w.AddComponent(am);
        var band = Panel(w, "Image", 0, 0, 720, 220, Theme.BandTop, Theme.BandBottom, 0);
        var title = Tr(band, "Title", "banner.game_over", 0, 0, 92, Theme.Warning, 680);
        title.OutlineColor = Theme.TitleOutline;
    }
}
