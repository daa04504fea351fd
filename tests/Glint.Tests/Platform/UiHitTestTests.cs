using System.Numerics;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Platform;

/// <summary>
/// The interface's hit test is kept between frames while nothing changes; whatever can change what lies under
/// the pointer must still be seen: presses at once, a scene change at once, a panel sliding under a still pointer soon.
/// </summary>
public sealed class UiHitTestTests
{
    // A 720 x 1280 canvas with a button in the middle and a covering panel (hidden) above it.
    private static (HeadlessHost host, UiButton under, UiButton cover) Scene()
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = null });
        var root = new GameObject("Canvas", null, host.World);
        root.AddComponent<Canvas>();
        var under = new GameObject("Under", root, host.World).AddComponent<UiButton>();
        under.Size = new Vector2(200, 100);
        var coverGo = new GameObject("Cover", root, host.World);
        var cover = coverGo.AddComponent<UiButton>();
        cover.Size = new Vector2(400, 400);
        coverGo.SetActive(false);
        host.PointerTo(new Vector2(360, 640));
        host.RunFrame();
        return (host, under, cover);
    }

    [Fact]
    public void A_panel_shown_or_hidden_under_a_still_pointer_takes_the_hover_on_the_next_frame()
    {
        var (host, under, cover) = Scene();
        Assert.Same(under, host.World.Ui.HoveredButton);
        cover.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Same(cover, host.World.Ui.HoveredButton);
        cover.Visible = false;
        host.RunFrame();
        Assert.Same(under, host.World.Ui.HoveredButton);
    }

    [Fact]
    public void A_panel_that_slides_under_a_still_pointer_is_seen_within_a_few_frames_and_at_once_by_a_press()
    {
        var (host, under, cover) = Scene();
        cover.GameObject.LocalPosition = new Vector3(1000, 0, 0);
        cover.GameObject.SetActive(true);
        host.RunFrame();
        Assert.Same(under, host.World.Ui.HoveredButton);

        // Moving is no change of the scene's shape: the periodic test catches it.
        cover.GameObject.LocalPosition = Vector3.Zero;
        host.RunFrames(UiSystem.RetestEveryFrames);
        Assert.Same(cover, host.World.Ui.HoveredButton);

        // A press always tests where the pointer is now, so the click reaches what is on top this frame.
        cover.GameObject.LocalPosition = new Vector3(1000, 0, 0);
        host.Press(new Vector2(360, 640));
        host.RunFrame();
        host.Release();
        host.RunFrame();
        Assert.Equal((1, 0), (under.Clicks, cover.Clicks));
    }
}
