using System.Collections;
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // Goal panels, flying goal icons, the win/lose judge.
    private static readonly float[] SlotX = { -119.2f, -30f, 68f, 150f };
    private readonly List<GameObject> _tagScan = new();
    private int _iconsInFlight;
    // The same by goal slot: what the slots will read once their icons are in.
    private readonly int[] _slotIconsInFlight = new int[4];

    /// <summary>Icons launched but not landed yet; the last move's goal is decided only after they land.</summary>
    public int IconsInFlight => _iconsInFlight;

    public void InitTargets()
    {
        blocksObject?.SetActive(false);
        ingrObject?.SetActive(false);
        scoreTargetObject?.SetActive(false);
        var slots = new GameObject?[4];
        for (int k = 0; k < 4; k++)
        {
            var s = slots[k] = ingrObject?.Find("Ingr" + (k + 1));
            if (s == null) continue;
            s.SetActive(true);
            s.LocalPosition = new Vector3(SlotX[k], s.LocalPosition.Y, 0);
        }
        if (ingrCountTarget[0] > 0 || ingrCountTarget[1] > 0)
        {
            blocksObject?.SetActive(false);
            ingrObject?.SetActive(true);
            if (target == Target.COLLECT)
            {
                MergeCollectSlots();
                for (int k = 0; k < 4; k++) SetSlotIcon(slots[k], k, (int)collectItems[k] + 2);
            }
            else if (target == Target.INGREDIENT)
            {
                MergeIngredientSlots();
                SetSlotIcon(slots[0], 0, (int)ingrTarget[0]);
                SetSlotIcon(slots[1], 1, (int)ingrTarget[1]);
            }
            for (int k = 0; k < 4; k++)
                if (ingrCountTarget[k] == 0) slots[k]?.SetActive(false);
        }
        if (targetBlocks >= 1) blocksObject?.SetActive(true);
        else if (ingrCountTarget[0] == 0 && ingrCountTarget[1] == 0)
        {
            ingrObject?.SetActive(false);
            blocksObject?.SetActive(false);
            scoreTargetObject?.SetActive(true);
        }
        // A new attempt starts with an empty bar and no icon of the last one still counted.
        _iconsInFlight = 0;
        Array.Clear(_slotIconsInFlight);
        // The thresholds are this level's now: the star markers move to them.
        ProgressBarScript.Instance?.PrepareStars();
        UpdateBar();
    }

    /// <summary>Two slots asking for one colour read as one bigger goal.</summary>
    public void MergeCollectSlots()
    {
        // With counts 5 and 3 of one colour the slots become 8 and 0. A second call then returns
        // here because slot 1 is empty, so PrePlay and InitTargets can both call this on the same
        // level.
        if (ingrCountTarget[0] <= 0 || ingrCountTarget[1] <= 0 || collectItems[0] != collectItems[1]) return;
        ingrCountTarget[0] += ingrCountTarget[1];
        ingrCountTarget[1] = 0;
        collectItems[1] = CollectItems.None;
    }

    public void MergeIngredientSlots()
    {
        // Same rule as for colours: 2 and 1 of one ingredient become 3 and 0, and a repeated call
        // changes nothing.
        if (ingrCountTarget[0] <= 0 || ingrCountTarget[1] <= 0 || ingrTarget[0] != ingrTarget[1]) return;
        ingrCountTarget[0] += ingrCountTarget[1];
        ingrCountTarget[1] = 0;
        ingrTarget[1] = Ingredients.None;
    }

    private void SetSlotIcon(GameObject? slot, int k, int spriteIndex)
    {
        var img = slot?.Find("Icon" + (k + 1))?.GetComponent<UiImage>();
        if (img == null) return;
        // An index outside the picture table clears the image, so the slot does not keep the
        // picture of an earlier goal.
        img.Sprite = spriteIndex >= 0 && spriteIndex < ingrediendSprites.Length ? ingrediendSprites[spriteIndex] : null;
    }

    /// <summary>True when the level's goal (not its score) is reached.</summary>
    public bool GoalMet() => target switch
    {
        Target.COLLECT => ingrCountTarget[0] <= 0 && ingrCountTarget[1] <= 0 && ingrCountTarget[2] <= 0 && ingrCountTarget[3] <= 0,
        Target.INGREDIENT => ingrCountTarget[0] <= 0 && ingrCountTarget[1] <= 0,
        Target.BLOCKS => targetBlocks <= 0,
        _ => true,
    };

    /// <summary>True when the goal is reached or will be once the icons on their way have landed.</summary>
    public bool GoalMetOnceLanded()
    {
        int slots = target switch { Target.COLLECT => 4, Target.INGREDIENT => 2, _ => 0 };
        if (slots == 0) return GoalMet();
        for (int k = 0; k < slots; k++)
            if (ingrCountTarget[k] - _slotIconsInFlight[k] > 0) return false;
        return true;
    }

    public void CheckCollectedTarget(GameObject _item)
    {
        // The icon starts from the object's position and copies its picture, so this has to run
        // before the object is destroyed.
        if (!_item.IsAlive()) return;
        var piece = _item.GetComponent<Item>();
        if (piece != null)
        {
            for (int i = 0; i < 4; i++)
            {
                // Counts drop on landing, not at launch, so a slot stays open while its last icon
                // is still flying and more icons may be sent to it.
                if (ingrCountTarget[i] < 1) continue;
                Sprite? sprite = null;
                // Plain pieces are matched by enum value minus one, ingredients by 1000 plus the
                // enum value: ingredient value 2 is piece colour 1002.
                if (piece.currentType == ItemsTypes.NONE && i < collectItems.Length && piece.color == (int)collectItems[i] - 1)
                    sprite = PieceSprite(piece);
                else if (piece.currentType == ItemsTypes.INGREDIENT && i < ingrTarget.Length && ingrTarget[i] != Ingredients.None &&
                         piece.color == 1000 + (int)ingrTarget[i])
                    sprite = IngredientSprite(piece);
                else continue;
                LaunchIcon(_item.Position, sprite, 0.5f, i);
            }
        }
        if (targetBlocks >= 1 && _item.GetComponent<Square>() != null)
            LaunchIcon(_item.Position, _item.GetComponent<SpriteRenderer>()?.Sprite, 1f, 0);
    }

    private static Sprite? PieceSprite(Item piece) => piece.PictureFor(piece.color, ItemsTypes.NONE);

    // The flying icon is the ingredient's own picture: its first child's, or its table's.
    private static Sprite? IngredientSprite(Item piece)
    {
        var go = piece.GameObject;
        var child = go.Children.Count > 0 ? go.Children[0].GetComponent<SpriteRenderer>()?.Sprite : null;
        return child ?? piece.PictureFor(piece.color, ItemsTypes.INGREDIENT);
    }

    private void LaunchIcon(Vector3 at, Sprite? sprite, float scale, int slot)
    {
        var icon = new GameObject("TargetIcon", null, World) { LocalPosition = at with { Z = 0 }, LocalScale = new Vector3(scale, scale, 1) };
        icon.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "UI", SortingOrder = 1 });
        StartCoroutine(StartAnimateIngredient(icon, slot));
    }

    /// <summary>Where a HUD object sits in the world, for icons that fly to it.</summary>
    public Vector3 HudToWorld(GameObject hudObject)
    {
        var cam = World.MainCamera;
        var p = hudObject.Position;
        if (cam == null) return p;
        // The canvas has its origin in the centre with y up, the screen in the top left corner
        // with y down. On an 800 by 600 screen, HUD point (-400, 300) becomes (0, 0) and (0, 0)
        // becomes (400, 300).
        var screen = new Vector2(p.X + World.ScreenWidth / 2f, World.ScreenHeight / 2f - p.Y);
        return cam.ScreenToWorld(screen);
    }

    /// <summary>Where a world position shows on the canvas (centre origin, y up).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var cam = World.MainCamera;
        if (cam == null) return new Vector2(world.X, world.Y);
        var s = cam.WorldToScreen(world);
        // Undoes the shift in HudToWorld: on an 800 by 600 screen, screen point (400, 300) becomes
        // canvas point (0, 0).
        return new Vector2(s.X - World.ScreenWidth / 2f, World.ScreenHeight / 2f - s.Y);
    }

    public IEnumerator StartAnimateIngredient(GameObject item, int i)
    {
        _iconsInFlight++;
        if (i is >= 0 and < 4) _slotIconsInFlight[i]++;
        var dest = targetBlocks > 0 ? blocksObject : ingrObject?.Find("Ingr" + (i + 1));
        var start = item.Position;
        var end = dest != null ? HudToWorld(dest) : start;
        var curveX = AnimationCurve.SmoothCurve(new Keyframe(0, start.X), new Keyframe(0.4f, end.X));
        var curveY = AnimationCurve.SmoothCurve(new Keyframe(0, start.Y), new Keyframe(0.2f, start.Y + Rng.Range(-2f, 0.5f)), new Keyframe(0.5f, end.Y));
        float startTime = World.Time.Time;
        float speed = Rng.Range(0.4f, 0.6f);
        float d = 0;
        while (d < 0.5f && item.IsAlive())
        {
            d = (World.Time.Time - startTime) * speed;
            item.LocalPosition = new Vector3(curveX.Evaluate(d), curveY.Evaluate(d), 0);
            if (!World.ReducedMotion) item.LocalRotation += 500f * World.Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        if (ingrCountTarget[i] >= 1) ingrCountTarget[i]--;
        World.Destroy(item);
        if (_iconsInFlight > 0) _iconsInFlight--;
        if (i is >= 0 and < 4 && _slotIconsInFlight[i] > 0) _slotIconsInFlight[i]--;
        if (!DragBlocked) CheckWinLose();
    }

    /// <summary>Decides the level, only while it is being played: a late call never starts a second end.</summary>
    public void CheckWinLose()
    {
        if (GameStatus != GameState.Playing) return;
        if (Limit > 0)
        {
            // With moves or time left, only a goal other than score can end the level early, and
            // it also needs the first star's score. A score level plays on until the limit runs
            // out.
            if (target != Target.SCORE && GoalMet() && Score >= star1)
            {
                Limit = 0;
                gameStatus = GameState.PreWinAnimations;
            }
            return;
        }
        // The limit may have gone below zero, so it is brought back to exactly 0 before the final
        // verdict.
        Limit = 0;
        bool won = GoalMet() && Score >= star1;
        // The last move's icons may still be on their way: their landing decides, not this call.
        if (!won && _iconsInFlight > 0) return;
        gameStatus = won ? GameState.PreWinAnimations : GameState.PreFailed;
    }
}
