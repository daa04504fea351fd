/*
 * Fills the goal panel from LevelManager.THIS each time the panel is enabled. InitTargets resets
 * the three groups and the four slots, lets the target type choose pictures and first positions,
 * then corrects visibility and positions from the four counts. Later steps override earlier ones,
 * so their order matters.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// The goal panel shown before the board starts: the wanted pieces or ingredients with their counts, the
/// tiles to break, or the score to reach. Its slots carry their picture on the slot image itself and are
/// laid out by how many of them are in use.
/// </summary>
public sealed class PrePlay : Behaviour
{
    public GameObject? ingrObject, blocksObject, scoreTargetObject;

    private static readonly float[] FourSlots = { -52, 90, 241, 386 };
    private static readonly float[] ThreeSlots = { 27, 174, 307 };
    private const float OneSlot = 158;

    private readonly GameObject?[] _slots = new GameObject?[4];

    protected override void OnEnable() => InitTargets();

    public void InitTargets()
    {
        var lm = LevelManager.THIS;
        if (lm == null) return;
        var counts = lm.ingrCountTarget;
        blocksObject?.SetActive(false);
        ingrObject?.SetActive(false);
        scoreTargetObject?.SetActive(false);
        for (int k = 0; k < 4; k++)
        {
            // Looks the slots up as Ingr1 to Ingr4 and switches them on again, because an earlier
            // run may have hidden some. Without ingrObject they stay null and the later steps skip
            // them.
            var s = _slots[k] = ingrObject?.Find("Ingr" + (k + 1));
            s?.SetActive(true);
            At(s, FourSlots[k]);
        }
        // Taken before the merge calls below and not refreshed, so the choice at the end rests on
        // the counts as they stood here.
        bool allZero = counts[0] == 0 && counts[1] == 0 && counts[2] == 0 && counts[3] == 0;
        bool anyAbove = counts[0] > 0 || counts[1] > 0 || counts[2] > 0 || counts[3] > 0;
        if (!allZero && anyAbove)
        {
            blocksObject?.SetActive(false);
            ingrObject?.SetActive(true);
            if (lm.target == Target.INGREDIENT)
            {
                lm.MergeIngredientSlots();
                _slots[2]?.SetActive(false);
                _slots[3]?.SetActive(false);
                Picture(lm, 0, (int)lm.ingrTarget[0]);
                Picture(lm, 1, (int)lm.ingrTarget[1]);
                At(_slots[0], 106);
                At(_slots[1], 253);
            }
            else if (lm.target == Target.COLLECT)
            {
                lm.MergeCollectSlots();
                // Collect pictures start two places into the sprite table: an item value of 0
                // takes sprite 2.
                for (int k = 0; k < 4; k++) Picture(lm, k, (int)lm.collectItems[k] + 2);
                At(_slots[0], 90);
                At(_slots[1], 241);
            }
            // A lone goal moves to OneSlot: counts of 0, 5, 0, 0 leave only index 1 showing, at x
            // 158.
            if (counts[0] == 0 && counts[1] >= 1)
            {
                _slots[0]?.SetActive(false);
                _slots[2]?.SetActive(false);
                At(_slots[1], OneSlot);
            }
            else if (counts[0] >= 1 && counts[1] == 0)
            {
                _slots[1]?.SetActive(false);
                _slots[2]?.SetActive(false);
                At(_slots[0], OneSlot);
            }
            else if (counts[0] > 0 && counts[1] > 0 && counts[2] > 0)
            {
                for (int k = 0; k < 3; k++) At(_slots[k], ThreeSlots[k]);
            }
            // Four goals also pass the three-goal branch above, so this runs after it and moves
            // index 0 from 27 back to -52.
            if (counts[0] > 0 && counts[1] > 0 && counts[2] > 0 && counts[3] > 0)
                for (int k = 0; k < 4; k++) At(_slots[k], FourSlots[k]);
            if (counts[2] == 0) _slots[2]?.SetActive(false);
            if (counts[3] == 0) _slots[3]?.SetActive(false);
        }
        if (allZero) ingrObject?.SetActive(false);
        // Blocks can show together with the pieces; the score goal appears only when there are
        // neither.
        if (lm.targetBlocks >= 1) blocksObject?.SetActive(true);
        else if (allZero)
        {
            ingrObject?.SetActive(false);
            blocksObject?.SetActive(false);
            scoreTargetObject?.SetActive(true);
        }
    }

    private static void At(GameObject? slot, float x)
    {
        if (slot != null) slot.LocalPosition = new Vector3(x, slot.LocalPosition.Y, 0);
    }

    private void Picture(LevelManager lm, int k, int spriteIndex)
    {
        var image = _slots[k]?.GetComponent<UiImage>();
        if (image == null) return;
        var sprites = lm.ingrediendSprites;
        // An index outside the table clears the picture instead of throwing.
        image.Sprite = spriteIndex >= 0 && spriteIndex < sprites.Length ? sprites[spriteIndex] : null;
    }
}
