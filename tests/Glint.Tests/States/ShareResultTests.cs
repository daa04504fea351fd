/*
 * Wins a level on a headless game, presses Share on the complete window and checks what is left
 * behind: the PNG on disk, the clipboard line and the message dialog. Won brings each test to the
 * open window; the test then points Sharing.PicturesFolder at its own temporary path before it
 * taps, because the share reads that setting. The picture is decoded and probed pixel by pixel at
 * the painter's own coordinates, while a second share, a folder that cannot be written and German
 * texts are checked through file names and strings. Dispose clears the current world and the
 * folder after each case.
 */
using Glint.Desktop;
using Glint.Game.Art;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.WindowDriver;

namespace Glint.Tests.States;

/// <summary>"Share" on the complete window: a picture of the result card in the pictures folder, a line on the clipboard, and where they went.</summary>
public sealed class ShareResultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own path. Nothing here creates
    /// the folder: the share itself has to, or the picture is not found.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "glint-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        World.Current = null;
        // Deleting throws an IOException when no folder was ever made, as in the case with no
        // pictures folder, so that exception is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static GameHarness Won(int level, int stars, int score, bool online = true, string language = Strings.English)
    {
        // Stars and score go in after LoadLevel and before Win, so that the complete window opens
        // on them. Levels 1 up to the wanted one are all given the same open board, and half a
        // second of frames runs before the caller taps.
        var h = Fresh(language: language);
        for (int n = 1; n <= level; n++) h.WithLevel(n, TestGame.Level(TestGame.OpenBoard));
        h.World.Services.NetworkReachable = online;
        h.Store.SetInt("OpenLevel", level);
        h.LM.LoadLevel();
        h.LM.stars = stars;
        LevelManager.Score = score;
        h.LM.gameStatus = GameState.Win;
        h.RunFor(0.5f);
        return h;
    }

    private const string OkButton = "CanvasGlobal/Dialog/Image/Ok";

    /// <summary>
    /// The upper limit on blue is what keeps white out: (255, 255, 255) passes the red and green
    /// tests but fails b &lt; 140.
    /// </summary>
    private static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 140 && c.b < 140;

    [Theory]
    // level, stars, score, online
    [InlineData(1, 1, 1234, true)]
    [InlineData(12, 3, 98765, false)]
    [InlineData(137, 0, 0, true)]
    [InlineData(7, 2, 4350, false)]
    public void The_card_goes_into_the_pictures_folder_and_a_line_onto_the_clipboard(int level, int stars, int score, bool online)
    {
        using var h = Won(level, stars, score, online);
        h.World.Services.Sharing.PicturesFolder = _folder;
        Tap(h, "CanvasGlobal/MenuComplete/Image/Share");

        var path = Path.Combine(_folder, $"Glint level {level}.png");
        Assert.True(File.Exists(path), $"no picture at {path}");
        var picture = PictureDecoder.Decode(File.ReadAllBytes(path));
        Assert.NotNull(picture);
        var (w, hgt, rgba) = picture.Value;
        // The size is checked before any pixel is read, since At turns x and y into an index from
        // the width, four bytes to a pixel: (10, 2) starts at (2 * w + 10) * 4.
        Assert.Equal((ResultCardPainter.Width, ResultCardPainter.Height), (w, hgt));
        (int r, int g, int b) At(float x, float y) { int i = (((int)y * w) + (int)x) * 4; return (rgba[i], rgba[i + 1], rgba[i + 2]); }
        // The earned stars are gold, the others hollow.
        for (int i = 0; i < 3; i++) Assert.Equal(i < stars, Gold(At(ResultCardPainter.StarX(i), ResultCardPainter.StarsY + 4)));
        // The level's number stands white on the blue marker.
        int white = 0;
        // The window is 121 by 81 pixels, 9801 in all. A minimum count instead of an exact shape
        // lets the same check serve for 1, 12 and 137.
        for (int y = -40; y <= 40; y++)
            for (int x = -60; x <= 60; x++)
                if (At(ResultCardPainter.MarkerX + x, ResultCardPainter.MarkerY + y) is { r: > 240, g: > 240, b: > 240 }) white++;
        Assert.True(white > 400, $"only {white} white pixels of the level's number");

        Assert.Equal($"Completed Level {level} with score of {score}! https://glint.example/play", h.World.Services.Sharing.ClipboardText);
        var said = h.World.Services.Dialogs.History[^1];
        Assert.Equal("Shared", said.Title);
        Assert.Contains(Path.GetFullPath(path), said.Message);
        Assert.Contains("clipboard", said.Message);
        // No network needed, and none asked for.
        Assert.DoesNotContain(h.World.Services.Dialogs.History, d => d.Title == "Network");
    }

    [Fact]
    public void A_second_share_keeps_the_first_picture()
    {
        using var h = Won(3, 2, 500);
        h.World.Services.Sharing.PicturesFolder = _folder;
        Tap(h, "CanvasGlobal/MenuComplete/Image/Share");
        // Read before the second share, so that an overwritten file would differ from these bytes.
        var first = File.ReadAllBytes(Path.Combine(_folder, "Glint level 3.png"));
        // The message is read and closed; the complete window is still there to share again.
        Tap(h, OkButton);
        Assert.True(h.LM.IsShown("MenuComplete"));
        // A new score and star count make the second card look different; with equal cards an
        // overwrite would go unnoticed.
        LevelManager.Score = 900;
        h.LM.stars = 3;
        Tap(h, "CanvasGlobal/MenuComplete/Image/Share");
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(_folder, "Glint level 3.png")));
        Assert.True(File.Exists(Path.Combine(_folder, "Glint level 3 (2).png")));
        Assert.Contains("Glint level 3 (2).png", h.World.Services.Dialogs.History[^1].Message);
    }

    [Theory]
    // where the pictures should go: a file where the folder should be, no folder at all
    [InlineData("file")]
    [InlineData("none")]
    public void A_picture_that_cannot_be_saved_is_said_and_the_line_still_goes_to_the_clipboard(string where)
    {
        using var h = Won(4, 1, 321);
        if (where == "file")
        {
            // A plain file already sitting at the path means no folder of that name can be made,
            // so the save fails.
            File.WriteAllText(_folder, "not a folder");
            h.World.Services.Sharing.PicturesFolder = _folder;
        }
        else h.World.Services.Sharing.PicturesFolder = null;
        Tap(h, "CanvasGlobal/MenuComplete/Image/Share");
        var said = h.World.Services.Dialogs.History[^1];
        Assert.StartsWith("The picture could not be saved (", said.Message);
        Assert.Equal("Completed Level 4 with score of 321! https://glint.example/play", h.World.Services.Sharing.ClipboardText);
        // The failure has to end in the dialog and not among the world's errors.
        Assert.Empty(h.World.Errors);
        if (where == "file") Assert.Equal("not a folder", File.ReadAllText(_folder));
        // Dispose removes folders, not files, so the blocking file goes here. File.Delete does
        // nothing when the file is absent, which covers the other case.
        File.Delete(_folder);
    }

    [Fact]
    public void The_message_speaks_the_players_language()
    {
        using var h = Won(2, 1, 100, language: "de");
        h.World.Services.Sharing.PicturesFolder = _folder;
        Tap(h, "CanvasGlobal/MenuComplete/Image/Share");
        Assert.True(File.Exists(Path.Combine(_folder, "Glint Level 2.png")));
        Assert.Equal("Level 2 mit 100 Punkten geschafft! https://glint.example/play", h.World.Services.Sharing.ClipboardText);
        Assert.Equal("Geteilt", h.World.Services.Dialogs.History[^1].Title);
    }
}
