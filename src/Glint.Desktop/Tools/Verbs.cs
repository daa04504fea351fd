namespace Glint.Desktop.Tools;

/// <summary>The headless verbs of the executable.</summary>
public static class Verbs
{
    /// <summary>Runs a verb; returns null when the arguments name none (the game window opens instead).</summary>
    public static int? Run(string[] args)
    {
        if (args.Length == 0) return null;
        return null;
    }
}
