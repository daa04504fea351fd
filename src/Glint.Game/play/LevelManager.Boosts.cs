using System.Diagnostics.CodeAnalysis;
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // In-level and pre-level boosts live here.
    public int BoostColorfullBomb;
    public int BoostPackage;
    public int BoostStriped;
    public BoostIcon? emptyBoostIcon;
    public BoostIcon? activatedBoost;

    /// <summary>What the extra-moves boost gives: moves on a moves level, seconds on a timed one.</summary>
    public int ExtraBoostMoves = 5;
    public int ExtraBoostSecs = 30;

    /// <summary>
    /// The active in-level boost, or the empty one (type None). Setting none spends the boost that was
    /// active during play; extra moves and time take effect at once and are spent right away.
    /// </summary>
    [AllowNull]
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost ?? emptyBoostIcon ?? BoostIcon.None;
        set
        {
            BoostIcon? v = value != null && value.type == BoostType.None ? null : value;
            if (v == null)
            {
                if (activatedBoost != null && GameStatus == GameState.Playing) InitScript.Instance?.SpendBoost(activatedBoost.type);
                UnLockBoosts();
            }
            activatedBoost = v;
            if (v != null) LockBoosts();
            if (activatedBoost != null && activatedBoost.type is BoostType.ExtraMoves or BoostType.ExtraTime)
            {
                Limit += limitType == LIMIT.MOVES ? ExtraBoostMoves : ExtraBoostSecs;
                ActivatedBoost = null;
            }
        }
    }

    public void SetActivatedBoost(BoostIcon? value) => ActivatedBoost = value;
    private void ClearActiveBoost() => ActivatedBoost = null;

    public void LockBoosts()
    {
        foreach (var go in InGameBoosts)
        {
            var b = go?.GetComponent<BoostIcon>();
            if (b != null && b != activatedBoost) b.LockBoost();
        }
    }

    public void UnLockBoosts()
    {
        foreach (var go in InGameBoosts) go?.GetComponent<BoostIcon>()?.UnLockBoost();
    }

    /// <summary>The pre-level choices, placed at the first fill; later fills find the counters at 0.</summary>
    public void SetPreBoosts()
    {
        PlacePreBoost(ref BoostPackage, BoostType.Packages, ItemsTypes.PACKAGE);
        PlacePreBoost(ref BoostColorfullBomb, BoostType.Colorful_bomb, ItemsTypes.BOMB);
        PlacePreBoost(ref BoostStriped, BoostType.Stripes, ItemsTypes.VERTICAL_STRIPPED);
    }

    // Spends the boost once and turns that many random plain pieces into its kind; striped pieces run
    // either way, drawn piece by piece.
    private void PlacePreBoost(ref int chosen, BoostType boost, ItemsTypes kind)
    {
        if (chosen <= 0) return;
        InitScript.Instance?.SpendBoost(boost);
        foreach (var it in GetRandomItems(chosen))
        {
            it.nextType = kind is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED ? RandomStripe() : kind;
            it.ChangeType();
        }
        chosen = 0;
    }

    private ItemsTypes RandomStripe() => Rng.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;

    /// <summary>A press on a piece while the bomb or the colour change is active.</summary>
    public void ApplyTapBoost(Item item)
    {
        var type = ActivatedBoost.type;
        string? effect = null;
        if (type == BoostType.Bomb && item.currentType != ItemsTypes.BOMB && item.currentType != ItemsTypes.INGREDIENT)
        {
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.boostBomb);
            effect = "Prefabs/Effects/bomb";
        }
        else if (type == BoostType.Random_color && item.currentType != ItemsTypes.BOMB)
        {
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.boostColorReplace);
            effect = "Prefabs/Effects/random_color_item";
        }
        if (effect == null) return;
        DragBlocked = true;
        var fx = World.Templates.TryCreate(effect, World);
        if (fx != null)
        {
            fx.LocalPosition = item.GameObject.Position;
            fx.LocalRotation = item.GameObject.Rotation;
            var r = fx.GetComponent<SpriteRenderer>();
            if (r != null) r.SortingOrder = 4;
            var ba = fx.GetComponent<BoostAnimation>();
            if (ba != null) ba.square = item.square;
        }
        ActivatedBoost = null;
    }
}
