/*
 * Checks how DesktopNotifier.FindOnPath searches a list of folders, using temporary folders that
 * are deleted even when an assertion fails.
 */
using Glint.Desktop.Hosting;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class DesktopNotifierTests
{
    [Fact]
    public void The_notification_tool_is_the_first_one_on_the_path_and_none_is_found_without_it()
    {
        var empty = Directory.CreateTempSubdirectory("glint-path-a").FullName;
        var withTool = Directory.CreateTempSubdirectory("glint-path-b").FullName;
        var second = Directory.CreateTempSubdirectory("glint-path-c").FullName;
        try
        {
            File.WriteAllText(Path.Combine(withTool, "notify-send"), "");
            File.WriteAllText(Path.Combine(second, "notify-send"), "");
            // The folder without the tool and the blank entry must both be passed over, and
            // withTool must win over second because it comes earlier.
            string path = string.Join(Path.PathSeparator, empty, "", withTool, second);
            Assert.Equal(Path.Combine(withTool, "notify-send"), DesktopNotifier.FindOnPath("notify-send", path));
            Assert.Null(DesktopNotifier.FindOnPath("notify-send", empty));
            // A missing path variable gives null, just like a path without the tool.
            Assert.Null(DesktopNotifier.FindOnPath("notify-send", null));
        }
        finally
        {
            foreach (var d in new[] { empty, withTool, second }) Directory.Delete(d, true);
        }
    }
}
