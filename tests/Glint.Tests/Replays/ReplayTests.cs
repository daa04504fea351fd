/*
 * Plays attempts in a GameHarness, sends each recording through JSON and back, plays it headless
 * and compares the two ends. PlayAndRecord does the playing: it waits for a free board, asks
 * StandingMove for a swap and drags it, until the recorder's Current turns null and Last holds the
 * finished replay. One test changes the level before playback to see the difference reported, and
 * another lets the demo bot make the moves.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Game.Scenes;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Replays;

/// <summary>An attempt played with real input is recorded, and playing the recording back reaches the same end.</summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Six rows split by bars, each with six squares.
    /// </summary>
    private const string Grid = "11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11";

    public static TheoryData<string, string, bool> Levels => new()
    {
        // a score in three moves, started by a click on the pre-play menu's button
        { "score", TestGame.Level(Grid, Target.SCORE, LIMIT.MOVES, 3, 4, "10/20/30"), true },
        // four reds to collect, started from the outside
        { "collect", TestGame.Level(Grid, Target.COLLECT, LIMIT.MOVES, 8, 4, "10/20/30", counts: "4", items: "1"), false },
        // tiles to break against the clock
        { "blocks", TestGame.Level("20 20 11 11 11 11|20 20 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11|11 11 11 11 11 11", Target.BLOCKS, LIMIT.TIME, 12, 4, "10/20/30"), true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_recorded_attempt_replays_to_the_same_score_stars_and_board(string goal, string level, bool byClick)
    {
        var (recorded, end) = PlayAndRecord(level, byClick, seed: 5);
        Assert.NotNull(recorded.End);
        // Guards against an empty recording, which could agree with itself without proving
        // anything.
        Assert.True(recorded.Input.Count > 10, $"{goal}: the moves were recorded");

        var replay = Replay.Parse(recorded.ToJson());
        var (run, _) = ReplayPlayback.Headless(replay, level);

        Assert.Null(run.LevelChange);
        Assert.Null(run.Divergence);
        Assert.Equal(end, run.Result);
        // Winning or losing is equally good here, but the attempt has to have run to one of the
        // two.
        Assert.Contains(run.Result.GameStatus, new[] { "Win", "GameOver" });
    }

    [Fact]
    public void A_changed_level_file_is_named_and_the_first_differing_frame_reported()
    {
        var level = TestGame.Level(Grid, Target.SCORE, LIMIT.MOVES, 3, 4, "10/20/30");
        var (recorded, _) = PlayAndRecord(level, byClick: true, seed: 5);
        // One colour more: the first board already differs.
        var changed = level.Replace("COLOR LIMIT 4", "COLOR LIMIT 5");

        // The recording stays as it was and only the level text differs, so both the change of
        // level and the first frame that disagrees must be reported.
        var (run, _) = ReplayPlayback.Headless(Replay.Parse(recorded.ToJson()), changed);

        Assert.NotNull(run.LevelChange);
        Assert.NotNull(run.DivergedAt);
        Assert.InRange(run.DivergedAt!.Value, 1, recorded.FrameCount);
        // Every recorded digest before that frame still agreed.
        Assert.Contains($"frame {run.DivergedAt}", run.Divergence);
    }

    [Fact]
    public void An_attempt_the_demo_bot_played_replays_with_the_bot_to_the_same_end()
    {
        var level = TestGame.Level(Grid, Target.SCORE, LIMIT.MOVES, 4, 4, "10/20/30");
        Replay recorded;
        using (var h = new GameHarness(seed: 8).WithLevel(1, level))
        {
            new GameObject("DemoBot", null, h.World).AddComponent(new DemoBot { Pause = 0.4f });
            var recorder = h.World.Find("Replays")!.GetComponent<AttemptRecorder>()!;
            h.Play(1);
            h.Until(() => recorder.Current == null, 300, "the bot's attempt over");
            recorded = recorder.Last!;
        }
        // Playback needs the bot's pause to make its moves at the same times, so it has to survive
        // in the recording.
        Assert.Equal(0.4f, recorded.Autoplay);
        Assert.True(recorded.End!.Score > 0, "the bot moved");

        var replay = Replay.Parse(recorded.ToJson());
        var (run, _) = ReplayPlayback.Headless(replay, level);

        Assert.Null(run.Divergence);
        Assert.Equal(recorded.End, run.Result);
    }

    /// <summary>Plays level 1 from the given text with real drags until it is won or lost; returns the recording and its end.</summary>
    internal static (Replay replay, ReplayEnd end) PlayAndRecord(string level, bool byClick, int seed)
    {
        using var h = new GameHarness(seed).WithLevel(1, level);
        var recorder = h.World.Find("Replays")!.GetComponent<AttemptRecorder>()!;
        if (byClick)
        {
            // This way goes through the map and the pre-play menu, so the starting click is real
            // input as well. OpenLevel is stored before LoadLevel is called.
            GlintGameShortcuts.ShowMapWithoutWindows();
            h.Store.SetInt("OpenLevel", 1);
            h.LM.LoadLevel();
            h.LM.ShowWindow("MenuPlay");
            h.Frames(30);
            var play = h.World.Find("CanvasGlobal/MenuPlay/Image/Play")!.GetComponent<UiButton>()!;
            var at = ScreenOf(h.World, play);
            // Moving, pressing and releasing each get a frame of their own, so the game sees them
            // as separate steps of one click.
            h.Host.PointerTo(at);
            h.Frames(1);
            h.Host.Press(at);
            h.Frames(1);
            h.Host.Release();
            h.Frames(1);
            Assert.Equal(GameState.PrepareGame, h.LM.gameStatus);
            h.Until(() => h.LM.gameStatus == GameState.Playing, 20, "level playing");
        }
        else h.Play(1);
        // Whichever way the level was started, recording must have begun before the first move.
        Assert.NotNull(recorder.Current);

        // The limit of 200 rounds keeps an attempt that never ends from hanging the test; if none
        // has finished by then, the check after the loop throws.
        for (int guard = 0; guard < 200 && recorder.Current != null; guard++)
        {
            // The wait ends for either of two reasons, so the end of the attempt is checked again
            // before a move is looked for.
            h.Until(() => recorder.Current == null || (h.LM.gameStatus == GameState.Playing && !h.LM.DragBlocked && h.LM.IsAllItemsFallDown()), 60, "a free board or the end");
            if (recorder.Current == null) break;
            var move = StandingMove(h.LM);
            // With no swap to make, the game gets ten frames to change the board, and the round
            // still counts towards the limit.
            if (move == null) { h.Frames(10); continue; }
            TestGame.Drag(h, move.Value.col, move.Value.row, move.Value.dc, move.Value.dr);
            h.Frames(5);
        }
        var replay = recorder.Last ?? throw new InvalidOperationException("no attempt was recorded");
        return (replay, replay.End!);
    }

    internal static Vector2 ScreenOf(World world, UiElement e)
    {
        // Canvas positions start at the centre with y upwards, screen positions at the top left
        // with y downwards. On a 1000 x 600 screen, (100, 50) becomes (600, 250).
        var c = e.CanvasPosition;
        return new Vector2(world.ScreenWidth / 2 + c.X, world.ScreenHeight / 2 - c.Y);
    }

    /// <summary>The first swap from the top left that makes a run (cols then rows).</summary>
    internal static (int col, int row, int dc, int dr)? StandingMove(LevelManager lm)
    {
        for (int r = 0; r < lm.maxRows; r++)
            for (int c = 0; c < lm.maxCols; c++)
                foreach (var (dc, dr) in new[] { (1, 0), (0, 1) })
                {
                    var a = lm.GetSquare(c, r);
                    var b = lm.GetSquare(c + dc, r + dr);
                    // A missing square, an empty one or one whose item can't leave rules the pair
                    // out before anything is touched.
                    if (a?.item == null || b?.item == null || !a.CanGoOut() || !b.CanGoOut()) continue;
                    var ia = a.item;
                    var ib = b.item;
                    // The items are swapped on the live board because FindMatchesAround looks at
                    // the squares themselves. They must be put back before returning, even when a
                    // run was found, as the real drag makes the move later.
                    a.item = ib;
                    b.item = ia;
                    bool stands = a.FindMatchesAround().Count > 0 || b.FindMatchesAround().Count > 0;
                    a.item = ia;
                    b.item = ib;
                    if (stands) return (c, r, dc, dr);
                }
        return null;
    }
}
