namespace Glint.Desktop.Tools.Bench;

internal static class WindowBench
{
    public static IEnumerable<Figure> Run(int runs, float seconds) => throw new InvalidOperationException("not yet");
}
