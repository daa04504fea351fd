namespace Glint.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The one log of the process. Lines go to every sink; tests add a sink to read them.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> _sinks = new();
    private static readonly object _gate = new();

    /// <summary>Write to standard error as well (off for headless verbs that print JSON to stdout).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (_gate) _sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        if (ToConsole) Console.Error.WriteLine($"[{level}] {message}");
        foreach (var s in sinks) s(level, message);
    }
}
