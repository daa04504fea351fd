namespace Glint.Platform;

/// <summary>The keys and pad buttons that steer: arrows, WASD and the d-pad move; Space, Enter and A pick or press.</summary>
public static class NavKeys
{
    /// <summary>The direction asked for this frame: (-1, 0) left, (1, 0) right, (0, -1) up, (0, 1) down; zero for none.</summary>
    public static (int dx, int dy) Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A) || input.GetPadDown(PadButton.Left)) return (-1, 0);
        if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D) || input.GetPadDown(PadButton.Right)) return (1, 0);
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W) || input.GetPadDown(PadButton.Up)) return (0, -1);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S) || input.GetPadDown(PadButton.Down)) return (0, 1);
        return (0, 0);
    }

    /// <summary>Enter or the pad's A this frame: presses the focused button.</summary>
    public static bool Press(InputState input) => input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A);

    /// <summary>Space, Enter or the pad's A this frame: picks the piece under the cursor.</summary>
    public static bool Pick(InputState input) => input.GetKeyDown(Key.Space) || Press(input);

    /// <summary>The number key 1 to 4 pressed this frame, or 0.</summary>
    public static int Number(InputState input) =>
        input.GetKeyDown(Key.Digit1) ? 1 : input.GetKeyDown(Key.Digit2) ? 2 : input.GetKeyDown(Key.Digit3) ? 3 : input.GetKeyDown(Key.Digit4) ? 4 : 0;
}
