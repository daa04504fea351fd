using Glint.Game.Art;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Which pictures a screen that is away can give back. The map's are the largest the game has (its land, blends and
/// scenery: about 13 MiB of textures), and while a level is played nothing shows them; they are painted again once the
/// level ends, while its last windows are up, before the way back to the map.
/// </summary>
internal static class ScreenPictures
{
    /// <summary>A picture that only the map shows.</summary>
    public static bool MapOnly(Sprite sprite) => sprite.Art is SpriteArt { OnMapOnly: true };

    /// <summary>One of the map's world pictures (land, blends, scenery), painted only while its world is near the view.</summary>
    public static bool OfMapWorld(Sprite sprite) => sprite.Art is SpriteArt { OfMapWorld: true };

    /// <summary>
    /// Whether the map is away for a while: a level is being set up or played (paused too: the pause menu leads back to
    /// the level more often than to the map). Its end (won, lost, the continue offer) and the map and menus are not.
    /// </summary>
    public static bool MapAway(LevelManager? level) => level != null && level.gameStatus is GameState.PrepareGame or GameState.WaitForPopup
        or GameState.Playing or GameState.Pause or GameState.PreWinAnimations or GameState.BlockedGame or GameState.Tutorial
        or GameState.PreTutorial or GameState.WaitForPotion or GameState.RegenLevel or GameState.WaitAfterClose;
}
