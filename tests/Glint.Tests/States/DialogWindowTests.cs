/*
 * Asks for a message box and a confirmation at once, then checks that the second waits for the
 * first and that only its own button answers its callback.
 */
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.States;

public sealed class DialogWindowTests
{
    [Fact]
    public void Dialogs_queue_one_at_a_time_and_a_confirmation_reports_the_answer()
    {
        using var game = new GameHarness();
        var dialogs = game.World.Services.Dialogs;
        var answers = new List<bool>();
        // Both are requested before a frame passes, so the confirmation arrives while the message
        // box is still open.
        dialogs.MessageBox("Network", "No Internet Access");
        dialogs.Confirm("Quit", "Leave the game?", "Yes", "No", answers.Add);
        game.Frames(1);
        var panel = game.World.Find("CanvasGlobal/Dialog/Image")!;
        string Text(string child) => panel.Find(child)!.GetComponent<Glint.Platform.UiText>()!.Text;

        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("No Internet Access", Text("Message"));
        // A message box has nothing to refuse, so its second button is hidden.
        Assert.False(panel.Find("No")!.ActiveSelf);
        game.Host.ClickButton("CanvasGlobal/Dialog/Image/Ok");
        Assert.Equal("Leave the game?", Text("Message"));
        Assert.Equal("Yes", panel.Find("Ok/Label")!.GetComponent<Glint.Platform.UiText>()!.Text);
        // The Ok that closed the message box must not count as an answer to the confirmation
        // queued behind it.
        Assert.Empty(answers);
        game.Host.ClickButton("CanvasGlobal/Dialog/Image/No");
        Assert.Equal(new[] { false }, answers);
        Assert.False(panel.ActiveInHierarchy);
    }
}
