/*
 * Runs the PictureLoad coroutine against a service on this machine and checks whether it ends with
 * the downloaded picture or a drawn one. RunAsync drives it by awaiting the download in flight and
 * then stepping one frame, until the load is done.
 */
using System.Collections;
using Glint.Platform;
using Glint.Platform.Online;

namespace Glint.Backend.Tests.Clients;

public sealed class PictureLoadTests
{
    private sealed class Loader : Behaviour
    {
        public void Begin(IEnumerator routine) => StartCoroutine(routine);
    }

    /// <summary>Runs frames until the load ends, letting each download in flight finish first.</summary>
    private static async Task<int> RunAsync(HeadlessHost host, PictureLoad load)
    {
        int frames = 0;
        while (!load.Done)
        {
            // Without this wait, frames and game time would race ahead while the request is still
            // out.
            if (load.Current is { IsCompleted: false } op) await op.Task;
            host.RunFrame();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData("friend", false, 1)]
    [InlineData("stranger", true, 4)]
    public async Task A_picture_is_downloaded_or_after_a_few_growing_waits_drawn_from_the_initials(string whose, bool placeholder, int attempts)
    {
        await using var table = await OnlineTable.OpenAsync("server");
        await table.SignInAsync("Bob");
        await table.SignInAsync("Cy Young");
        var ann = await table.SignInAsync("Ann");
        await table.BefriendAsync("Ann", ["Bob"]);
        var host = table.HostOf("Ann");
        // Only Bob was befriended, so the address of Cy Young's picture is refused on each of the
        // four tries.
        string id = table.IdOf(whose == "friend" ? "Bob" : "Cy Young");
        string url = ann.Settings.GraphAddress + id + "/picture?type=large";

        // The fallback name is "Cy Young" in both cases, so Bob's initials can only come from the
        // download.
        var load = new PictureLoad(ann.Social, url, "Cy Young");
        PictureLoad? reported = null;
        new GameObject("Loader", null, host.World).AddComponent<Loader>().Begin(load.Run(l => reported = l));
        float start = host.World.Time.Time;
        await RunAsync(host, load);

        Assert.Same(load, reported);
        Assert.Equal((placeholder, attempts), (load.IsPlaceholder, load.Attempts));
        Assert.Equal(InitialsPicture.Png(whose == "friend" ? "Bob" : "Cy Young"), load.Png);
        // The waits between tries grow: 1 + 2 + 4 seconds of game time before the last one.
        if (placeholder) Assert.True(host.World.Time.Time - start >= 7f);
    }
}
