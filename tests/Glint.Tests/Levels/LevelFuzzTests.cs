using System.Text;
using CsCheck;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Play;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;
using static Glint.Tests.Support.TestGame;

namespace Glint.Tests.Levels;

/// <summary>
/// Generated and mutated level texts: the reader either refuses a file with a line and a reason, or the
/// file plays without an exception and the board is released again after every move.
/// </summary>
public sealed class LevelFuzzTests
{
    // Fixed random streams keep every run the same; a failure names the text that broke.
    private static void ForEach(Gen<string> gen, ulong seed, int count, Action<string> check)
    {
        // One generator runs through all cases, so case i depends on every draw before it.
        // Changing any generator below changes the texts that follow.
        var pcg = new PCG(7, seed);
        for (int i = 0; i < count; i++)
        {
            var text = gen.Generate(pcg, null, out _);
            // Failed assertions are exceptions too, so they are wrapped with the level text like
            // any crash in the reader or the game.
            try { check(text); }
            catch (Exception ex)
            {
                throw new Xunit.Sdk.XunitException($"case {i} failed on the level text:\n{text}\n{ex}");
            }
        }
    }

    /// <summary>
    /// With a = 4 and b = 7, x = 0 gives the too short "4", x = 1 gives "47x", and the other 19
    /// values of x give the plain cell "47".
    /// </summary>
    private static readonly Gen<string> Token =
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 9], Gen.Int[0, 20], (a, b, x) => x == 0 ? $"{a}" : x == 1 ? $"{a}{b}x" : $"{a}{b}");

    /// <summary>
    /// Up to 11 cells against a head of 2 to 8 columns, so a row can be empty, short or longer than
    /// the board.
    /// </summary>
    private static readonly Gen<string> Row = Token.Array[0, 11].Select(t => string.Join(' ', t));

    /// <summary>
    /// The ranges reach past what the reader accepts, such as colour limits outside 2 to 6, limits
    /// below 1 and five counts where four are the most.
    /// </summary>
    private static readonly Gen<string> Keyword = Gen.OneOf(
        Gen.Int[-1, 5].Select(m => $"MODE {m}"),
        Gen.Select(Gen.Int[0, 10], Gen.Int[0, 10]).Select((c, r) => $"SIZE {c}/{r}"),
        Gen.Select(Gen.Int[0, 2], Gen.Int[-2, 40]).Select((t, n) => $"LIMIT {t}/{n}"),
        Gen.Int[-1, 8].Select(n => $"COLOR LIMIT {n}"),
        Gen.Select(Gen.Int[0, 3000], Gen.Int[0, 3000], Gen.Int[0, 3000]).Select((a, b, c) => $"STARS {a}/{b}/{c}"),
        Gen.Int[0, 30].Array[0, 5].Select(v => "COLLECT COUNT " + string.Join('/', v)),
        Gen.Int[0, 7].Array[0, 5].Select(v => "COLLECT ITEMS " + string.Join('/', v)));

    // A well-formed head (so that many files get through) followed by random lines and grid rows.
    private static readonly Gen<string> LevelText =
        Gen.Select(Gen.Int[0, 3], Gen.Int[2, 8], Gen.Int[2, 8], Gen.Int[0, 8], Gen.Int[0, 1], Gen.Int[3, 25])
            .SelectMany(head => Gen.OneOf(Keyword, Row, Row, Row).Array[0, 12].Select(rest =>
            {
                var (mode, cols, rows, colors, limitType, limit) = head;
                var sb = new StringBuilder();
                sb.Append($"MODE {mode}\nSIZE {cols}/{rows}\nLIMIT {limitType}/{limit}\nCOLOR LIMIT {colors}\nSTARS 50/100/150\n");
                // Two entries suit both modes: mode 1 takes up to four colours, mode 2 up to two
                // ingredients.
                if (mode is 1 or 2) sb.Append("COLLECT COUNT 3/3\nCOLLECT ITEMS 1/2\n");
                foreach (var line in rest) sb.Append(line).Append('\n');
                return sb.ToString();
            }));

    // Byte-level damage on top: a character dropped, doubled or replaced, a CR, a cut.
    private static readonly Gen<string> Mutated = Gen.Select(LevelText, Gen.Int[0, 5], Gen.Int[0, 10000], Gen.Char['\t', '~'])
        .Select((text, how, at, c) =>
        {
            if (text.Length == 0) return text;
            // Folds the position into the text: at = 10000 in a text of 60 characters gives index
            // 40. The check above keeps an empty text from dividing by zero.
            int i = at % text.Length;
            // A cut at index 0 leaves an empty text, and 5 passes the text on undamaged.
            return how switch
            {
                0 => text.Remove(i, 1),
                1 => text.Insert(i, text[i].ToString()),
                2 => text[..i] + c + text[(i + 1)..],
                3 => text.Replace("\n", "\r\n"),
                4 => text[..i],
                _ => text,
            };
        });

    [Fact]
    public void The_reader_refuses_with_a_line_or_leaves_a_playable_level()
    {
        ForEach(Mutated, 1, 3000, text =>
        {
            var lm = new LevelManager();
            try
            {
                // Only LevelFileException counts as a refusal; any other exception reaches ForEach
                // and fails the case.
                lm.ProcessGameDataFromString(text);
            }
            catch (LevelFileException ex)
            {
                Assert.False(lm.levelLoaded);
                Assert.InRange(ex.Line, 0, text.Split('\n').Length);
                Assert.False(string.IsNullOrWhiteSpace(ex.Reason));
                return;
            }
            Assert.True(lm.levelLoaded);
            Assert.InRange(lm.colorLimit, 2, LevelManager.MaxColors);
            Assert.True(lm.Limit >= 1);
            Assert.Equal(lm.maxCols * lm.maxRows, lm.levelSquaresFile.Length);
        });
    }

    private static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7FFFFFFF) | 1;
    }

    [Fact]
    public void Every_accepted_level_plays_a_few_moves_and_the_board_is_always_released()
    {
        int played = 0, moves = 0;
        ForEach(Mutated, 2, 1500, text =>
        {
            try { new LevelManager().ProcessGameDataFromString(text); }
            catch (LevelFileException) { return; }
            played++;
            // Seeded by the text itself, so a level plays the same whichever other texts the reader refuses.
            int seed = StableSeed(text);
            using var h = new GameHarness(seed).WithLevel(1, text).Play(1, 30f);
            moves += PlayAFewMoves(h, seed);
        });
        Assert.True(played > 50, $"only {played} generated levels were accepted");
        Assert.True(moves > played, $"only {moves} moves stood in {played} levels");
    }

    /// <summary>
    /// Up to three moves that stand, mostly the hinted one, waiting each time for the board to be released;
    /// <paramref name="released"/> looks at every released board. Returns the moves that stood.
    /// </summary>
    private static int PlayAFewMoves(GameHarness h, int seed, Func<bool>? eachFrame = null, Action? released = null)
    {
        var lm = h.LM;
        var random = new Random(seed);
        bool Released() => (eachFrame?.Invoke() ?? true) && (lm.gameStatus != GameState.Playing || (!lm.DragBlocked && lm.IsAllItemsFallDown()));
        void WaitForRelease()
        {
            h.Until(Released, 60f, "the board released");
            if (lm.gameStatus == GameState.Playing) released?.Invoke();
        }
        int stood = 0;
        for (int attempt = 0; attempt < 12 && stood < 3 && lm.gameStatus == GameState.Playing; attempt++)
        {
            WaitForRelease();
            if (lm.gameStatus != GameState.Playing) break;
            // Mostly the hinted move (tried in each direction until one stands), sometimes any swap.
            var mover = attempt % 3 != 2 && AI.THIS!.FindMove(lm.Board) ? AI.THIS.nextMoveItems[0].square : null;
            int col = mover?.col ?? random.Next(lm.maxCols), row = mover?.row ?? random.Next(lm.maxRows);
            if (lm.GetSquare(col, row, false)?.item == null) continue;
            int before = lm.moveID;
            for (int d = random.Next(4), tries = 0; tries < (mover != null ? 4 : 1) && lm.moveID == before; d++, tries++)
            {
                var (dc, dr) = (d % 4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                Drag(h, col, row, dc, dr);
                WaitForRelease();
                if (lm.gameStatus != GameState.Playing) break;
            }
            if (lm.moveID != before) stood++;
        }
        WaitForRelease();
        return stood;
    }

    // Two colours leave the refill little choice. On the ragged board the neighbours force the refill's colours,
    // and a refill rebuilt the very runs its step had cleared, so the cascade went round for ever (on seconds,
    // five-second pieces kept the clock from running out); on the open board a cascade can run on and on.
    private static readonly Dictionary<string, string> TwoColourBoards = new()
    {
        ["ragged"] = "SIZE 7/8\n31 40 80 85\n78 60 61 45 65 08 98 59\n75 99 04 29 21 62 87 37 38 94\n20 38 98 24 05\n70\n",
        ["open"] = "SIZE 9/9\n" + string.Concat(Enumerable.Repeat("10 10 10 10 10 10 10 10 10\n", 9)),
    };

    [Theory]
    [InlineData("ragged", "1/6", 43)]
    [InlineData("ragged", "0/6", 43)]
    [InlineData("ragged", "1/6", 10)]
    [InlineData("ragged", "0/9", 39)]
    [InlineData("open", "0/20", 37)]
    [InlineData("open", "1/20", 28)]
    public void A_two_colour_cascade_ends_and_releases_the_board(string board, string limit, int seed)
    {
        var layout = TwoColourBoards[board];
        int size = layout.IndexOf('\n') + 1;
        var text = $"MODE 0\n{layout[..size]}LIMIT {limit}\nCOLOR LIMIT 2\nSTARS 50/100/150\n{layout[size..]}";
        using var h = new GameHarness(seed).WithLevel(1, text).Play(1, 30f);
        var lm = h.LM;
        // While playing, the seconds rise only by five for each five-second piece taken (its marker flies off to
        // the board), less one when the clock ticks in that frame.
        var flown = new HashSet<GameObject>();
        int lastLimit = lm.Limit;
        bool wasPlaying = true;
        bool EachFrame()
        {
            int taken = 0;
            foreach (var child in lm.GameField.Children)
                if (child.Name == Item.FiveSecName && flown.Add(child)) taken++;
            bool playing = lm.gameStatus == GameState.Playing;
            if (wasPlaying && playing && lm.limitType == LIMIT.TIME)
                Assert.InRange(lm.Limit - lastLimit, 5 * taken - 1, 5 * taken);
            (lastLimit, wasPlaying) = (lm.Limit, playing);
            return true;
        }
        int stood = PlayAFewMoves(h, seed, EachFrame, released: () =>
        {
            Assert.InRange(lm.lastCombo, 0, LevelManager.MaxCascadeSteps);
            Assert.Empty(lm.GetMatches(FindSeparating.NONE, 3));
        });
        Assert.True(stood > 0 || lm.gameStatus != GameState.Playing, "no move stood");
    }
}
