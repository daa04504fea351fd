/*
 * Registers the factories from which the board's objects are made by name, and defines the
 * animation clips they play. Pieces are the special case: they are pooled, so SetUpPiece puts a
 * new or a reused copy into the same starting state. The other templates are built plainly, those
 * with a single picture through Layer. PieceClips reports back to the game through clip events,
 * which call methods of the Item on the animated object when a clip reaches a given time. Picture
 * tables and clips are static and shared by the copies, so changing one at run time would change
 * it for all that use it.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>The board's templates: cells, pieces, tiles, obstacles, exit arrows and the five-second badge.</summary>
public static partial class Templates
{
    // One set of picture tables and clips for every piece: they are data and never change after this.
    private static readonly Sprite[] PieceSprites = Enumerable.Range(0, 6).Select(GameSprites.Piece).ToArray();
    /// <summary>
    /// The list index is the piece colour, and each entry pairs the two stripe directions of that
    /// colour. The order has to match PieceSprites and PackageSprites.
    /// </summary>
    private static readonly List<StripedItem> StripedSprites = Enumerable.Range(0, 6)
        .Select(i => new StripedItem { horizontal = GameSprites.StripedH(i), vertical = GameSprites.StripedV(i) }).ToList();
    private static readonly Sprite[] PackageSprites = Enumerable.Range(0, 6).Select(GameSprites.Package).ToArray();
    private static readonly Sprite[] BombSprites = { GameSprites.ColorBomb };
    /// <summary>
    /// Index 0 holds ingredient 1 and index 1 holds ingredient 2, so the array position is one less
    /// than the number passed to GameSprites.
    /// </summary>
    private static readonly Sprite[] IngredientSprites = { GameSprites.Ingredient(1), GameSprites.Ingredient(2) };

    /// <summary>
    /// The body of a partial method: if it were removed, calls to it would be dropped by the
    /// compiler without an error, and the board's templates would simply not be registered.
    /// </summary>
    static partial void RegisterBoard(TemplateLibrary lib)
    {
        lib.Register("Prefabs/Square", (world, parent) =>
        {
            var go = new GameObject("Square", parent, world);
            go.AddComponent(new SpriteRenderer { Sprite = GameSprites.CellDark, SortingLayer = "Board", SortingOrder = 0, Color = Theme.CellTint });
            go.AddComponent<Square>();
            return go;
        });

        // A piece is made for every refill and destroyed at every clear: its copies are reused.
        lib.RegisterPooled("Prefabs/Item", (world, parent) =>
        {
            var go = new GameObject(PieceName, parent, world) { Tag = Item.TagName };
            // Left bare on purpose: SetUpPiece gives the renderer and the collider their values,
            // so that a reused piece gets them too. A setting made only here would be lost after
            // the first use.
            var renderer = go.AddComponent(new SpriteRenderer());
            // Piece space: the picture is 1.9 across, a cell is 2 across at the piece's scale of 0.6.
            go.AddComponent(new CircleCollider2D());
            var animator = go.AddComponent<Animator>();
            animator.UseClips(PieceClips.Table);
            go.AddComponent(new Item
            {
                items = PieceSprites,
                stripedItems = StripedSprites,
                packageItems = PackageSprites,
                bombItems = BombSprites,
                ingredientItems = IngredientSprites,
                sprRenderer = renderer,
                anim = animator,
            });
            // Has to come after the components are added, because it looks up the renderer, the
            // collider and the Item.
            SetUpPiece(go);
            return go;
        }, SetUpPiece);

        lib.Register("Prefabs/Block", (world, parent) => Layer(world, parent, "Block", GameSprites.Tile, "Board", 0));
        // The cage and the blocks use order 3 in the "Pieces" layer, above a piece at 0 and the
        // five-second badge at 2, so they cover both.
        lib.Register("Prefabs/WireBlock", (world, parent) => Layer(world, parent, "WireBlock", GameSprites.Cage, "Pieces", 3));
        lib.Register("Prefabs/SolidBlock", (world, parent) => Layer(world, parent, "SolidBlock", GameSprites.SolidBlock, "Pieces", 3));
        lib.Register("Prefabs/UndestroyableBlock", (world, parent) => Layer(world, parent, "UndestroyableBlock", GameSprites.Undestroyable, "Pieces", 3));
        lib.Register("Prefabs/ThrivingBlock", (world, parent) => Layer(world, parent, "ThrivingBlock", GameSprites.Thriving, "Pieces", 3));

        lib.Register("Prefabs/arrow_ingredients", (world, parent) =>
        {
            var go = Layer(world, parent, "arrow_ingredients", GameSprites.ExitArrow, "Board", 2);
            var animator = go.AddComponent<Animator>();
            animator.AddClip(PieceClips.ArrowBob);
            // Play refers to the clip by name, so the clip is added first; it loops, and the arrow
            // bobs from the moment it is made.
            animator.Play(PieceClips.ArrowBob.Name);
            return go;
        });

        lib.Register("Prefabs/5sec", (world, parent) =>
        {
            var go = Layer(world, parent, Item.FiveSecName, GameSprites.FiveSec, "Pieces", 2);
            // A small badge on the piece's lower right, so the piece itself stays readable.
            var badge = go.GetComponent<SpriteRenderer>()!;
            // Centred at (0.3, -0.3) with a side of 0.55, the badge reaches from 0.025 to 0.575 to
            // the right and just as far down, so it stays within the lower right quarter.
            badge.DrawSize = new System.Numerics.Vector2(0.55f, 0.55f);
            badge.DrawOffset = new System.Numerics.Vector2(0.3f, -0.3f);
            // The clip is added but not played, unlike the arrow's: the badge rests until
            // "5secfly" is started.
            go.AddComponent<Animator>().AddClip(PieceClips.FiveSecFly);
            return go;
        });
    }

    private const string PieceName = "Item";

    // What a piece's template sets on it, for a new piece and for a reused one alike.
    private static void SetUpPiece(GameObject go)
    {
        // Whatever play may change on a piece has to be set back here, or a reused copy would
        // carry it into its next life. Add a line here for each new property that the game alters.
        go.Name = PieceName;
        go.Tag = Item.TagName;
        var renderer = go.GetComponent<SpriteRenderer>()!;
        // Each piece starts with the picture of colour 0, whatever it showed in its last use.
        renderer.Sprite = PieceSprites[0];
        renderer.Color = Color.White;
        renderer.SortingLayer = "Pieces";
        renderer.SortingOrder = 0;
        renderer.Enabled = true;
        renderer.DrawSize = null;
        renderer.DrawOffset = Vector2.Zero;
        var hit = go.GetComponent<CircleCollider2D>()!;
        // Half of the picture's 1.9. A cell is 2 across in piece space, so the circle ends 0.05
        // short of the cell's edge and those of neighbouring pieces do not overlap.
        hit.Radius = 0.95f;
        hit.Offset = Vector2.Zero;
        hit.Enabled = true;
        // Item clears its own state. This also runs on a brand-new piece, so ResetForReuse must
        // cope with an Item that has not been used yet.
        go.GetComponent<Item>()!.ResetForReuse();
        // Hidden until the arrival pop starts on the next frame.
        go.AnimScale = Vector2.Zero;
    }

    /// <summary>
    /// Makes a bare picture without collider or animator; callers that need more, such as the arrow
    /// and the badge, add it to the returned object.
    /// </summary>
    private static GameObject Layer(World world, GameObject? parent, string name, Sprite sprite, string layer, int order)
    {
        var go = new GameObject(name, parent, world);
        go.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = layer, SortingOrder = order });
        return go;
    }
}

/// <summary>The pieces' animations; the clip names are the triggers the game sets.</summary>
public static class PieceClips
{
    /// <summary>
    /// Overshoots to 1.1 at 0.15 s and settles at 1. The event sits at the clip's full length, so a
    /// new duration needs the event and the last keys moved with it; a clip cut short does not
    /// reach it.
    /// </summary>
    public static readonly AnimationClip Appear = new AnimationClip("appear", 0.25f)
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.15f, 1.1f), new Keyframe(0.25f, 1)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.15f, 1.1f), new Keyframe(0.25f, 1)))
        .SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(0.25f, 1)))
        // Calm: the piece grows in without overshooting.
        .SetCalmCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1)))
        .SetCalmCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.25f, 1)))
        .AddEvent(0.25f, static go => go.GetComponent<Item>()?.SetAppeared(), "SetAppeared");

    /// <summary>
    /// Swells to 1.3 while fading out. The Item learns that the clearing is over from the event at
    /// the end, so that time has to follow the duration as well.
    /// </summary>
    public static readonly AnimationClip Destroy = new AnimationClip("destroy", 0.25f)
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.25f, 1.3f)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.25f, 1.3f)))
        .SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(0.25f, 0)))
        // Calm: a cleared piece fades where it is instead of swelling.
        .CalmToRest(AnimTarget.ScaleX, AnimTarget.ScaleY)
        .AddEvent(0.25f, static go => go.GetComponent<Item>()?.SetAnimationDestroyingFinished(), "SetAnimationDestroyingFinished");

    /// <summary>
    /// Takes four times as long as "destroy", shrinks instead of swelling and carries no event, so
    /// the Item is not told when it ends.
    /// </summary>
    public static readonly AnimationClip DisAppear = new AnimationClip("disAppear", 1f)
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(1, 0.4f)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(1, 0.4f)))
        .SetCurve(AnimTarget.Alpha, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(1, 0)));

    /// <summary>
    /// Two pulses with peaks at 0.15 s and 0.45 s. It starts and ends at scale 1, so the piece does
    /// not jump when the hint begins, ends or is played again.
    /// </summary>
    public static readonly AnimationClip Tip = new AnimationClip("tip", 0.6f)
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.15f), new Keyframe(0.3f, 1), new Keyframe(0.45f, 1.15f), new Keyframe(0.6f, 1)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.15f), new Keyframe(0.3f, 1), new Keyframe(0.45f, 1.15f), new Keyframe(0.6f, 1)))
        // The hint still has to show, only more gently.
        .SetCalmCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.06f), new Keyframe(0.3f, 1), new Keyframe(0.45f, 1.06f), new Keyframe(0.6f, 1)))
        .SetCalmCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.15f, 1.06f), new Keyframe(0.3f, 1), new Keyframe(0.45f, 1.06f), new Keyframe(0.6f, 1)));

    // The landing squash; a piece whose arrival pop was cut short by the cascade has arrived all the same.
    public static readonly AnimationClip Stop = new AnimationClip("stop", 0.15f)
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.06f, 1.12f), new Keyframe(0.15f, 1)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.06f, 0.85f), new Keyframe(0.15f, 1)))
        .SetCurve(AnimTarget.OffsetY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.06f, -0.06f), new Keyframe(0.15f, 0)))
        .CalmToRest(AnimTarget.ScaleX, AnimTarget.ScaleY, AnimTarget.OffsetY)
        .AddEvent(0.15f, static go =>
        {
            var item = go.GetComponent<Item>();
            // Say the pop is cut off at 0.1 s: its event at 0.25 s is not reached, so the flag is
            // set here instead. The check keeps a piece that has already arrived from being
            // reported twice.
            if (item != null && !item.appeared) item.SetAppeared();
        }, "LandedAppeared");

    /// <summary>
    /// Tilts 5 degrees each way and swells once per round. First and last keys are equal on each
    /// curve, so the loop has no visible seam.
    /// </summary>
    public static readonly AnimationClip PackageIdle = new AnimationClip("package_idle", 0.9f, loop: true)
        .SetCurve(AnimTarget.Rotation, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.225f, 5), new Keyframe(0.675f, -5), new Keyframe(0.9f, 0)))
        .SetCurve(AnimTarget.ScaleX, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.45f, 1.05f), new Keyframe(0.9f, 1)))
        .SetCurve(AnimTarget.ScaleY, AnimationCurve.SmoothCurve(new Keyframe(0, 1), new Keyframe(0.45f, 1.05f), new Keyframe(0.9f, 1)))
        .CalmToRest(AnimTarget.Rotation, AnimTarget.ScaleX, AnimTarget.ScaleY);

    /// <summary>
    /// Static fields are initialised in the order they are written, so this array has to stay below
    /// the clips it lists and above Table; higher up it would collect nulls. The two clips further
    /// down belong to the arrow and the badge, not to pieces.
    /// </summary>
    public static readonly AnimationClip[] All = { Appear, Destroy, DisAppear, Tip, Stop, PackageIdle };
    /// <summary>The clips of every piece in one table that all their animators share.</summary>
    public static readonly ClipTable Table = new(All);

    /// <summary>
    /// Dips by 0.12 and returns to 0, so it loops smoothly; the calm version moves a third as far.
    /// </summary>
    public static readonly AnimationClip ArrowBob = new AnimationClip("bob", 1.2f, loop: true)
        .SetCurve(AnimTarget.OffsetY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.6f, -0.12f), new Keyframe(1.2f, 0)))
        .SetCalmCurve(AnimTarget.OffsetY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(0.6f, -0.04f), new Keyframe(1.2f, 0)));

    /// <summary>
    /// Rises by 1.5 in a second and stays opaque until 0.6 s, then fades evenly: at 0.8 s the alpha
    /// is 0.5.
    /// </summary>
    public static readonly AnimationClip FiveSecFly = new AnimationClip("5secfly", 1f)
        .SetCurve(AnimTarget.OffsetY, AnimationCurve.SmoothCurve(new Keyframe(0, 0), new Keyframe(1, 1.5f)))
        .SetCurve(AnimTarget.Alpha, AnimationCurve.Linear(new Keyframe(0, 1), new Keyframe(0.6f, 1), new Keyframe(1, 0)));
}
