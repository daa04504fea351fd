using System.Numerics;

namespace Glint.Platform;

/// <summary>Keys the game asks about besides the pointer and the back key.</summary>
public enum Key { None, Escape, Enter, Space, F1, F2, F11, F12, Left, Right, Up, Down, PageUp, PageDown, Tab, Shift, W, A, S, D, Digit1, Digit2, Digit3, Digit4, Backspace }

/// <summary>Buttons of a gamepad; the host turns the left stick into the four directions.</summary>
public enum PadButton { None, Up, Down, Left, Right, A, B, X, Y, LeftShoulder, RightShoulder, Start, Select }

/// <summary>The input of one frame, filled by the host before the frame runs.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<PadButton> _padDown = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padReleased = new();

    public static readonly Key[] AllKeys = Enum.GetValues<Key>();
    public static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>Pointer position in logical screen pixels (0,0 at the top left of the canvas).</summary>
    public Vector2 PointerScreen { get; set; }
    public bool PrimaryDown { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryUp { get; private set; }
    public bool BackReleased { get; private set; }
    /// <summary>Mouse wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float WheelDelta { get; set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Starts a new frame: the host then reports what happened since the last one.</summary>
    public void BeginFrame(Vector2 pointer, bool primaryHeld, bool primaryPressed, bool primaryReleased, bool backReleased)
    {
        PointerScreen = pointer;
        PrimaryDown = primaryPressed;
        PrimaryUp = primaryReleased;
        PrimaryHeld = primaryHeld;
        BackReleased = backReleased;
        WheelDelta = 0;
        TypedText = "";
        _pressed.Clear();
        _released.Clear();
        _padPressed.Clear();
        _padReleased.Clear();
    }

    /// <summary>The back key was taken by a modal panel: nothing else sees it this frame.</summary>
    public void ConsumeBack() => BackReleased = false;

    public void SetKey(Key key, bool down)
    {
        if (down && _down.Add(key)) _pressed.Add(key);
        if (!down && _down.Remove(key)) _released.Add(key);
    }

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);

    public void SetPad(PadButton button, bool down)
    {
        if (down && _padDown.Add(button)) _padPressed.Add(button);
        if (!down && _padDown.Remove(button))
        {
            _padReleased.Add(button);
            // The pad's B is the back key.
            if (button == PadButton.B) BackReleased = true;
        }
    }

    public bool GetPad(PadButton button) => _padDown.Contains(button);
    public bool GetPadDown(PadButton button) => _padPressed.Contains(button);
    public bool GetPadUp(PadButton button) => _padReleased.Contains(button);
}
