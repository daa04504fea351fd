using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// One way out at a time: of the windows shown over each other (the life shop over the pre-play menu, the ticket
/// offer over the wheel), only the top one shows its close badge; the others get theirs back when they are on top again.
/// </summary>
public sealed class CloseBadges : Behaviour
{
    protected override void LateUpdate()
    {
        var windows = GameObject.Children;
        bool topFound = false;
        // Later windows draw over earlier ones: the top one is the last shown window with a shade.
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var w = windows[i];
            if (!w.ActiveSelf || w.Find("Shade") == null) continue;
            var badge = w.Find("Image/Close") ?? w.Find("Close");
            if (badge != null && badge.GetComponent<UiButton>() != null && badge.ActiveSelf == topFound) badge.SetActive(!topFound);
            topFound = true;
        }
    }
}
