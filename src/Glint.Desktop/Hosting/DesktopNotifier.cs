using System.Diagnostics;
using Glint.Platform;

namespace Glint.Desktop.Hosting;

/// <summary>Shows a due local notification through the desktop's notification service (notify-send) where there is one.</summary>
public static class DesktopNotifier
{
    /// <summary>The deliverer for this machine, or null (the notifications are logged) when none is installed.</summary>
    public static Action<string, string>? Find()
    {
        var tool = FindOnPath("notify-send", Environment.GetEnvironmentVariable("PATH"));
        if (tool == null)
        {
            Log.Info("no notify-send on this machine: notifications are logged");
            return null;
        }
        return (title, text) => Send(tool, title, text);
    }

    // Started directly with its arguments: a title or text is never read by a shell.
    private static void Send(string tool, string title, string text)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Glint");
        start.ArgumentList.Add("--");
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(text);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"notification shown: {title} - {text}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"notification not shown ({ex.Message}): {title} - {text}");
        }
    }

    /// <summary>The first file called <paramref name="name"/> in the folders of a PATH list, or null.</summary>
    public static string? FindOnPath(string name, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (System.IO.File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
