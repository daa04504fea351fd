using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Glint.Desktop.Tools.Bench;

/// <summary>
/// The memory floor of a window: a .NET program that opens a Raylib window of the game's size and does nothing but
/// clear it, unpaced, as the game's window is opened (resizable, no vsync). Its peak resident memory is what any
/// game of ours would take on this screen before drawing anything; the window bench prints it beside the game's.
/// </summary>
internal static class EmptyWindow
{
    public const string Option = "--empty-window";

    /// <summary>Runs the empty loop for <paramref name="seconds"/> and prints its peak in MiB ("empty window peak N MiB").</summary>
    public static int Run(float seconds, TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(720, 1280, "Glint");
        if (!Raylib.IsWindowReady()) return 1;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        double peak = WindowBench.PeakResidentMib();
        Raylib.CloseWindow();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty window peak {peak:0.0} MiB"));
        return 0;
    }

    /// <summary>The empty window's peak, measured in a copy of this tool on the same screen; null when it cannot be run.</summary>
    public static double? PeakInChild(float seconds)
    {
        var self = Environment.ProcessPath;
        if (self == null || !Path.GetFileNameWithoutExtension(self).Equals("glint", StringComparison.OrdinalIgnoreCase)) return null;
        var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "bench", Option, "--seconds", seconds.ToString(CultureInfo.InvariantCulture) }) start.ArgumentList.Add(a);
        try
        {
            using var child = Process.Start(start);
            if (child == null) return null;
            string text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            const string lead = "empty window peak ";
            int at = text.IndexOf(lead, StringComparison.Ordinal);
            if (child.ExitCode != 0 || at < 0) return null;
            var number = text[(at + lead.Length)..].Split(' ')[0];
            return double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var mib) ? mib : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
