/*
 * Checks how a new piece gets its colour, kind and picture, and how it then appears, animates and
 * can be found by position. Most tests call Filled, which builds a board from level text and fills
 * it with pieces; those that need a piece before its first frame, or an unfilled board, call
 * TestGame.Build themselves. Colours, markers and ingredients are drawn at random, so such tests
 * use large boards, many repeats or wide ranges instead of exact counts.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Scenes;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Board;

public sealed class ItemGenerationTests
{
    /// <summary>
    /// Writes a uniform grid in the level text's form: Rect(3, 2) gives two lines of "10 10 10".
    /// </summary>
    private static string Rect(int cols, int rows, string token = "10") =>
        string.Join("\n", Enumerable.Repeat(string.Join(" ", Enumerable.Repeat(token, cols)), rows));

    /// <summary>
    /// The pieces have only just been made on return and are still popping in, so tests of a
    /// settled piece must run the world on. The caller disposes the harness.
    /// </summary>
    private static GameHarness Filled(string levelText, int seed = 1)
    {
        var h = TestGame.Build(levelText, seed);
        TestGame.Fill(h);
        return h;
    }

    [Fact]
    public void WithOneColourEveryPieceIsColourZeroEvenWhenZeroIsExcluded()
    {
        using var h = Filled(TestGame.Level(Rect(3, 3), colors: 1));
        Assert.All(TestGame.Pieces(h), p => Assert.Equal(0, p.COLOR));
        var piece = h.Cell(1, 1).item!;
        // Colour 0 is the only one on this level, so excluding it leaves no other choice; the call
        // must still end, and with 0.
        piece.GenColor(0, false);
        Assert.Equal(0, piece.COLOR);
        Assert.Same(GameSprites.Piece(0), piece.sprRenderer.Sprite);
    }

    // With two colours a free choice would repeat often: a column never repeats the piece below,
    // and a row from its third column on never repeats the left neighbour.
    [Theory]
    [InlineData(1, 8, 1)]
    [InlineData(8, 1, 2)]
    public void APieceNeverRepeatsTheNeighbourItIsCheckedAgainst(int cols, int rows, int first)
    {
        using var h = Filled(TestGame.Level(Rect(cols, rows), colors: 2));
        bool column = cols == 1;
        // In the column, k starts at 1 and compares row k - 1 with row k below it. In the row, k
        // starts at 2 and compares column 2 with column 1, leaving out the pair of columns 0 and
        // 1, which may match.
        for (int k = first; k < Math.Max(cols, rows); k++)
        {
            var here = column ? h.Cell(0, k - 1) : h.Cell(k, 0);
            var neighbour = column ? h.Cell(0, k) : h.Cell(k - 1, 0);
            Assert.NotEqual(neighbour.item!.COLOR, here.item!.COLOR);
        }
    }

    [Fact]
    public void PiecesThatHaveNotChosenYetDoNotKeepColourZeroOffTheFirstBoard()
    {
        using var h = Filled(TestGame.Level(Rect(9, 9), colors: 5));
        // Columns 0 to 7 hold 72 pieces, so an even share of five colours gives about 14 zeroes.
        // Fewer than 6 would mean that neighbours without a chosen colour were being read as zero.
        int zeroesBeforeLastColumn = TestGame.Pieces(h).Count(p => p.COLOR == 0 && p.square.col < 8);
        Assert.InRange(zeroesBeforeLastColumn, 6, 72);
        Assert.All(TestGame.Pieces(h), p => Assert.InRange(p.COLOR, 0, 4));
    }

    [Fact]
    public void APieceMadeToBeABombShowsTheBombKeepsItsColourAndStandsInItsCell()
    {
        using var h = TestGame.Build(TestGame.Level(Rect(2, 2)));
        var cell = h.Cell(1, 1);
        // The piece has not run its first frame yet. The kind and colour set here must be in place
        // before Frames(1), which applies them instead of drawing a random colour.
        var piece = cell.GenItem(true)!;
        piece.nextType = ItemsTypes.BOMB;
        piece.COLOR = 3;
        h.Frames(1);
        Assert.Equal(3, piece.COLOR);
        Assert.Equal(ItemsTypes.BOMB, piece.currentType);
        Assert.Equal(ItemsTypes.BOMB, piece.debugType);
        // The pending kind is used up once it has become the current one.
        Assert.Equal(ItemsTypes.NONE, piece.nextType);
        Assert.Same(GameSprites.ColorBomb, piece.sprRenderer.Sprite);
        Assert.Equal(Item.CellSpot(cell), piece.GameObject.LocalPosition);
        Assert.False(piece.falling);
    }

    [Fact]
    public void GenColorOnAMarkedPieceOnlyChangesThePicture()
    {
        using var h = Filled(TestGame.Level(Rect(2, 2)));
        var piece = h.Cell(0, 0).item!;
        int color = piece.COLOR;
        // A pending kind turns GenColor into a change of picture: the package keeps the piece's
        // colour in its sprite, while the bomb has one sprite for any colour.
        piece.nextType = ItemsTypes.PACKAGE;
        piece.GenColor(-1, false);
        Assert.Equal(color, piece.COLOR);
        Assert.Same(GameSprites.Package(color), piece.sprRenderer.Sprite);
        piece.nextType = ItemsTypes.BOMB;
        piece.GenColor(-1, false);
        Assert.Equal(color, piece.COLOR);
        Assert.Same(GameSprites.ColorBomb, piece.sprRenderer.Sprite);
    }

    /// <summary>
    /// The second number is a rough expected count among 400 pieces, and zero means none at all.
    /// With 14 the test accepts 4 to 42 markers, since 14 / 3 rounds down to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 14)]
    public void FiveSecondMarkersOnlyOnTimedLevels(int limitType, int atLeast)
    {
        using var h = Filled(TestGame.Level(Rect(20, 20), limit: (LIMIT)limitType));
        var markers = TestGame.Pieces(h).Select(p => p.GameObject.Find(Item.FiveSecName)).Where(m => m != null).ToList();
        if (atLeast == 0) Assert.Empty(markers);
        else
        {
            Assert.InRange(markers.Count, atLeast / 3, atLeast * 3);
            Assert.All(markers, m => Assert.Equal(new Vector3(2, 2, 2), m!.LocalScale));
            Assert.All(markers, m => Assert.Same(GameSprites.FiveSec, TestGame.SpriteOf(m!)));
        }
    }

    /// <summary>
    /// Both strings hold one entry per slot, split by '/': "0/100" with "1/2" wants none of
    /// ingredient 1 and 100 of ingredient 2.
    /// </summary>
    private static string IngredientLevel(string counts, string kinds) =>
        TestGame.Level(Rect(20, 20), Target.INGREDIENT, counts: counts, items: kinds);

    [Fact]
    public void IngredientsAppearOnIngredientLevelsButNeverInTheLastRow()
    {
        using var h = Filled(IngredientLevel("100/100", "1/2"));
        var ingredients = TestGame.Pieces(h).Where(p => p.currentType == ItemsTypes.INGREDIENT).ToList();
        // An ingredient's colour is 1000 plus its kind, so kinds 1 and 2 show up as 1001 and 1002.
        Assert.Contains(ingredients, p => p.COLOR == 1001 && p.sprRenderer.Sprite == GameSprites.Ingredient(1));
        Assert.Contains(ingredients, p => p.COLOR == 1002 && p.sprRenderer.Sprite == GameSprites.Ingredient(2));
        // Rows count from 0 at the top, so 19 is the bottom row of this board.
        Assert.DoesNotContain(ingredients, p => p.square.row == 19);
    }

    [Theory]
    // slot 0 already complete: it is skipped and slot 1 still rolls
    [InlineData("0/100", "1/2", 0, true)]
    // slot 0 holding the second ingredient rolls but makes a plain piece
    [InlineData("100/100", "2", 0, false)]
    public void IngredientSlots(string counts, string kinds, int expectNoneOf, bool expectSecond)
    {
        using var h = Filled(IngredientLevel(counts, kinds));
        var ingredients = TestGame.Pieces(h).Where(p => p.currentType == ItemsTypes.INGREDIENT).ToList();
        // Both cases pass 0 here, so ingredient 1 must be absent in each; the next line tells them
        // apart by whether ingredient 2 turns up.
        Assert.DoesNotContain(ingredients, p => p.COLOR == 1001 + expectNoneOf);
        Assert.Equal(expectSecond, ingredients.Any(p => p.COLOR == 1002));
    }

    [Fact]
    public void TheRecolouringNeverMakesAnIngredientWhenOnlyPlainIsAllowed()
    {
        using var h = Filled(TestGame.Level(Rect(3, 3), Target.INGREDIENT, counts: "100", items: "1"));
        var piece = h.Cell(1, 0).item!;
        // The fill may have made this piece an ingredient, so it is forced to plain first. The 300
        // rolls then give a rare ingredient ample chance to show if the flag were ignored.
        piece.SetKindImmediately(0, ItemsTypes.NONE);
        for (int i = 0; i < 300; i++) piece.GenColor(-1, true);
        Assert.Equal(ItemsTypes.NONE, piece.currentType);
        Assert.InRange(piece.COLOR, 0, 4);
    }

    [Fact]
    public void PiecesPopInThenBreathe()
    {
        using var h = Filled(TestGame.Level(Rect(2, 2)));
        var piece = h.Cell(0, 0).item!;
        Assert.False(piece.appeared);
        Assert.Equal(0.6f, piece.xScale);
        h.RunFor(0.3f);
        Assert.True(piece.appeared);
        // The pop-in runs on AnimScale and ends at one, while breathing changes LocalScale; the
        // two are checked apart.
        Assert.Equal(Vector2.One, piece.GameObject.AnimScale);
        h.RunFor(1f);
        Assert.True(piece.GameObject.LocalScale.X < 0.6f);
        Assert.True(piece.GameObject.LocalScale.Y > 0.6f);
        // Breathing takes at most 0.05 off the width of 0.6, and the lower bound leaves 0.001 of
        // slack.
        Assert.InRange(piece.GameObject.LocalScale.X, 0.549f, 0.6f);
    }

    [Fact]
    public void APackageStartsItsWobbleWhenItHasAppeared()
    {
        using var h = Filled(TestGame.Level(Rect(2, 2)));
        var piece = h.Cell(0, 0).item!;
        // The kind comes first so that SetAppeared finds a package and starts the wobble.
        piece.SetKindImmediately(1, ItemsTypes.PACKAGE);
        piece.SetAppeared();
        Assert.True(piece.anim.GetBool("package_idle"));
        Assert.Equal("package_idle", piece.anim.CurrentClip?.Name);
    }

    [Fact]
    public void TheDestroyAnimationReportsItsEnd()
    {
        using var h = Filled(TestGame.Level(Rect(2, 2)));
        var piece = h.Cell(0, 0).item!;
        piece.anim.SetTrigger("destroy");
        // Still false right after the trigger: the flag follows the end of the animation, not its
        // start.
        Assert.False(piece.animationFinished);
        h.RunFor(0.3f);
        Assert.True(piece.animationFinished);
    }

    [Fact]
    public void ARandomPictureLeavesTheColourAlone()
    {
        using var h = Filled(TestGame.Level(Rect(2, 2)));
        var piece = h.Cell(1, 1).item!;
        int color = piece.COLOR;
        // The picture is changed by a coroutine, so a few frames pass before the result is read.
        piece.StartCoroutine(piece.GenRandomSprite());
        h.Frames(3);
        Assert.Equal(color, piece.COLOR);
        Assert.Contains(piece.sprRenderer.Sprite, piece.items);
    }

    [Fact]
    public void APieceIsFoundUnderThePointer()
    {
        using var h = Filled(TestGame.Level(Rect(3, 3)));
        // Runs well past the pop-in, so the piece is at rest when its position is probed.
        h.RunFor(1.1f);
        var piece = h.Cell(2, 1).item!;
        Assert.Equal(Item.TagName, piece.GameObject.Tag);
        var p = piece.GameObject.Position;
        Assert.Same(piece.GameObject, h.World.Physics.OverlapPoint(new Vector2(p.X, p.Y))?.GameObject);
    }

    [Fact]
    public void RefillsDuringPlaySkipCellsUnderSolidObstacles()
    {
        using var h = TestGame.Build(TestGame.Level("14 10|10 10|10 10".Replace('|', '\n')));
        // With true, the solid cell at the top of column 0 blocks both cells below it, while
        // column 1 fills. With false, the same two cells are filled, and only the solid cell
        // itself stays empty.
        h.LM.GenerateNewItems(true);
        Assert.Null(h.Cell(0, 1).item);
        Assert.Null(h.Cell(0, 2).item);
        Assert.NotNull(h.Cell(1, 2).item);
        h.LM.GenerateNewItems(false);
        Assert.NotNull(h.Cell(0, 1).item);
        Assert.Null(h.Cell(0, 0).item);
    }
}
