using System.Globalization;
using System.Numerics;

namespace Glint.Platform;

/// <summary>One recorded change of input: the frame (counted from the start of the recording) and what happened.</summary>
public readonly record struct InputEvent(int Frame, string Action);

/// <summary>
/// Writes the input of each frame as the changes since the frame before, and plays such a list back into an
/// <see cref="InputState"/> exactly. Actions: "move X Y", "mouse DHU" (pressed, held, released as 0/1; only when
/// it is not "0H0" with the held flag of the frame before), "back", "wheel N", "key NAME 1|0", "pad NAME 1|0".
/// </summary>
public sealed class InputTrack
{
    private Vector2 _pointer;
    private bool _held;
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<PadButton> _pads = new();

    /// <summary>Adds the changes of this frame's input to <paramref name="into"/>.</summary>
    public void Capture(InputState input, int frame, List<InputEvent> into)
    {
        if (input.PointerScreen != _pointer || frame == 0)
        {
            _pointer = input.PointerScreen;
            into.Add(new InputEvent(frame, $"move {F(_pointer.X)} {F(_pointer.Y)}"));
        }
        if (input.PrimaryDown || input.PrimaryUp || input.PrimaryHeld != _held)
            into.Add(new InputEvent(frame, $"mouse {B(input.PrimaryDown)}{B(input.PrimaryHeld)}{B(input.PrimaryUp)}"));
        _held = input.PrimaryHeld;
        if (input.BackReleased) into.Add(new InputEvent(frame, "back"));
        if (input.WheelDelta != 0) into.Add(new InputEvent(frame, $"wheel {F(input.WheelDelta)}"));
        foreach (var k in InputState.AllKeys)
        {
            bool down = input.GetKey(k);
            if (down == _keys.Contains(k)) continue;
            if (down) _keys.Add(k); else _keys.Remove(k);
            into.Add(new InputEvent(frame, $"key {k} {B(down)}"));
        }
        foreach (var p in InputState.AllPadButtons)
        {
            bool down = input.GetPad(p);
            if (down == _pads.Contains(p)) continue;
            if (down) _pads.Add(p); else _pads.Remove(p);
            into.Add(new InputEvent(frame, $"pad {p} {B(down)}"));
        }
    }

    /// <summary>Checks one action; null when it is well formed, else what is wrong with it.</summary>
    public static string? Check(string action)
    {
        var p = action.Split(' ');
        return p[0] switch
        {
            "move" when p.Length == 3 && Num(p[1], out _) && Num(p[2], out _) => null,
            "mouse" when p.Length == 2 && p[1].Length == 3 && p[1].All(c => c is '0' or '1') => null,
            "back" when p.Length == 1 => null,
            "wheel" when p.Length == 2 && Num(p[1], out _) => null,
            "key" when p.Length == 3 && Enum.TryParse<Key>(p[1], out _) && p[2] is "0" or "1" => null,
            "pad" when p.Length == 3 && Enum.TryParse<PadButton>(p[1], out _) && p[2] is "0" or "1" => null,
            _ => $"not an input action: \"{action}\"",
        };
    }

    /// <summary>Fills <paramref name="input"/> for one frame from that frame's actions (already checked).</summary>
    public void Apply(InputState input, IEnumerable<string> actions)
    {
        bool pressed = false, released = false, back = false;
        bool held = _held;
        float wheel = 0;
        foreach (var action in actions)
        {
            var p = action.Split(' ');
            switch (p[0])
            {
                case "move":
                    Num(p[1], out var x);
                    Num(p[2], out var y);
                    _pointer = new Vector2(x, y);
                    break;
                case "mouse":
                    pressed = p[1][0] == '1';
                    held = p[1][1] == '1';
                    released = p[1][2] == '1';
                    break;
                case "back": back = true; break;
                case "wheel": Num(p[1], out wheel); break;
                case "key":
                    var k = Enum.Parse<Key>(p[1]);
                    if (p[2] == "1") _keys.Add(k); else _keys.Remove(k);
                    break;
                case "pad":
                    var b = Enum.Parse<PadButton>(p[1]);
                    if (p[2] == "1") _pads.Add(b); else _pads.Remove(b);
                    break;
            }
        }
        _held = held;
        input.BeginFrame(_pointer, held, pressed, released, back);
        input.WheelDelta = wheel;
        foreach (var k in InputState.AllKeys) input.SetKey(k, _keys.Contains(k));
        foreach (var b in InputState.AllPadButtons) input.SetPad(b, _pads.Contains(b));
    }

    private static string B(bool b) => b ? "1" : "0";
    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);
    private static bool Num(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
