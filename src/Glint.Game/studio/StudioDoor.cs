using Glint.Platform;

namespace Glint.Game.Studio;

/// <summary>
/// The main menu's way into the level studio. The studio belongs to the window around the game (it draws and
/// saves outside the scene), so the button only leaves word here and the host that can open it comes for it.
/// </summary>
public sealed class StudioDoor : Behaviour
{
    private bool _asked;

    /// <summary>The main menu's "Level studio" button.</summary>
    public void OpenStudio() => _asked = true;

    /// <summary>True once after the button was pressed: the host takes the request.</summary>
    public bool TakeRequest()
    {
        bool asked = _asked;
        _asked = false;
        return asked;
    }

    /// <summary>The door of this world's main menu, if the scene has one.</summary>
    public static StudioDoor? Of(World world) => world.Find("CanvasGlobal/MainMenu")?.GetComponent<StudioDoor>();
}
