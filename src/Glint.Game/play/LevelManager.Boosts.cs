namespace Glint.Game;

public sealed partial class LevelManager
{
    // In-level and pre-level boosts live here.
    public int BoostColorfullBomb;
    public int BoostPackage;
    public int BoostStriped;
    public BoostIcon? emptyBoostIcon;
    public BoostIcon? activatedBoost;

    /// <summary>The active in-level boost, or the empty one (type None).</summary>
    public BoostIcon ActivatedBoost
    {
        get => activatedBoost ?? emptyBoostIcon ?? BoostIcon.None;
        set => activatedBoost = value;
    }

    public void SetActivatedBoost(BoostIcon? value) => activatedBoost = value;
    private void ClearActiveBoost() => activatedBoost = null;
    public void LockBoosts() { }
    public void UnLockBoosts() { }
    public void SetPreBoosts() { }
    /// <summary>A tap on a piece with the Bomb or Random color boost active.</summary>
    public void ApplyTapBoost(Item item) { }
}
