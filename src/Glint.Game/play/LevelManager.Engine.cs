using System.Collections;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    public List<List<Item>> combinedItems = new();
    public List<List<Item>> newCombines = new();
    public Item? lastDraggedItem;
    public List<Item> destroyAnyway = new();

    /// <summary>Template of the beam a striped blast shows.</summary>
    public string stripesEffect = "Prefabs/Effects/Stripes";
    /// <summary>Burst template per colour, used when the pooled bursts are not there.</summary>
    public string[] itemExplEfct = { "Prefabs/Effects/Burst0", "Prefabs/Effects/Burst1", "Prefabs/Effects/Burst2",
        "Prefabs/Effects/Burst3", "Prefabs/Effects/Burst4", "Prefabs/Effects/Burst5" };
    public Color[] effectColors { get => Board.effectColors; set => Board.effectColors = value; }
    public Color EffectColor(int color) => Board.EffectColor(color);

    private int _nextPooledBurst;
    // Reused by the polls that the cascade and the tests run often; never by code that can re-enter.
    private readonly List<GameObject> _pollItems = new();
    internal RunTable lineWalk => Board.lineWalk;
    internal List<Item> runScratch => Board.runScratch;
    public HashSet<Item> countedSquares => Board.countedSquares;
    public bool onlyFalling { get => Board.onlyFalling; set => Board.onlyFalling = value; }

    /// <summary>Every run of the board, column by column, top to bottom, in the order the scan first meets them.</summary>
    public List<List<Item>> GetMatches(FindSeparating separating = FindSeparating.NONE, int matches = 3)
    {
        newCombines = new List<List<Item>>();
        countedSquares.Clear();
        for (int c = 0; c < maxCols; c++)
        {
            for (int r = 0; r < maxRows; r++)
            {
                var sq = GetSquare(c, r);
                if (sq == null || sq.item == null || countedSquares.Contains(sq.item)) continue;
                sq.FindMatchesAround(runScratch, separating, matches);
                if (runScratch.Count >= matches) newCombines.Add(new List<Item>(runScratch));
                runScratch.Clear();
            }
        }
        return newCombines;
    }

    public void FindMatches() => StartCoroutine(FallingDown());

    public void FindMatchDelay() => StartCoroutine(FindMatchDelayCor());

    private IEnumerator FindMatchDelayCor()
    {
        yield return new WaitForSeconds(0.2f);
        FindMatches();
    }

    public void SetTypeByColor(int p, ItemsTypes nextType)
    {
        foreach (var go in World.FindAllWithTag(Item.TagName))
        {
            var item = go.GetComponent<Item>();
            if (item == null || item.COLOR != p) continue;
            bool striped = nextType is ItemsTypes.VERTICAL_STRIPPED or ItemsTypes.HORIZONTAL_STRIPPED;
            item.nextType = striped ? (Rng.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED) : nextType;
            item.ChangeType();
            if (nextType == ItemsTypes.NONE) destroyAnyway.Add(item);
        }
    }

    /// <summary>Two colour bombs: the board goes column by column outwards from <paramref name="col"/>.</summary>
    public void DestroyDoubleBomb(int col)
    {
        StartCoroutine(DoubleBombSweep(col, 1, col <= maxCols - 1 - col));
        StartCoroutine(DoubleBombSweep(col - 1, -1, maxCols - 1 - col < col));
    }

    private IEnumerator DoubleBombSweep(int from, int step, bool startsCascade)
    {
        for (int c = from; c >= 0 && c < maxCols; c += step)
        {
            foreach (var item in GetColumn(c))
                if (item != null) item.DestroyItem(true, "", true);
            yield return new WaitForSeconds(0.3f);
        }
        if (startsCascade) FindMatches();
    }

    /// <summary>True when a piece of a horizontal run also stands in a vertical run; that piece may become the package.</summary>
    public bool CheckExtraPackage(List<List<Item>> rowItems)
    {
        foreach (var run in rowItems)
        {
            foreach (var item in run)
            {
                if (!item.IsAlive() || item.square == null) continue;
                if (item.square.CountMatchesAround(FindSeparating.VERTICAL, 3) >= 3)
                {
                    if (lastDraggedItem == null) lastDraggedItem = item;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Clears the plain pieces for a reshuffle; special pieces and ingredients stay.</summary>
    public void DestroyItems(bool withoutEffects)
    {
        foreach (var go in World.FindAllWithTag(Item.TagName))
        {
            var item = go.GetComponent<Item>();
            if (item == null || item.currentType != ItemsTypes.NONE || item.destroying) continue;
            if (withoutEffects) item.StartCoroutine(item.SmoothDestroyCor());
            else item.DestroyItem(false, "", false);
        }
    }

    public List<Item> GetAllExtaItems()
    {
        var list = new List<Item>();
        foreach (var go in World.FindAllWithTag(Item.TagName))
        {
            var item = go.GetComponent<Item>();
            if (item != null && item.currentType != ItemsTypes.NONE) list.Add(item);
        }
        return list;
    }

    public bool IsAllDestoyFinished()
    {
        World.FillWithTag(Item.TagName, _pollItems);
        for (int i = 0; i < _pollItems.Count; i++)
        {
            var item = _pollItems[i].GetComponent<Item>();
            if (item == null) return false;
            if (item.destroying && !item.animationFinished) return false;
        }
        return true;
    }

    public bool IsAllItemsFallDown()
    {
        if (GameStatus == GameState.PreWinAnimations) return true;
        World.FillWithTag(Item.TagName, _pollItems);
        for (int i = 0; i < _pollItems.Count; i++)
        {
            var item = _pollItems[i].GetComponent<Item>();
            if (item == null || item.falling) return false;
        }
        return true;
    }

    /// <summary>Shows the beam of a striped blast through a piece.</summary>
    public void StrippedShow(GameObject obj, bool horrizontal)
    {
        var fx = World.Templates.TryCreate(stripesEffect, World);
        if (fx == null) return;
        fx.Position = obj.Position;
        fx.LocalRotation = horrizontal ? 0f : 90f;
        World.Destroy(fx, 1f);
    }

    /// <summary>A destroy burst of a colour at a place: a pooled one when the pool is there.</summary>
    internal void ShowBurst(System.Numerics.Vector3 pos, int color)
    {
        // Only plain colours have a burst: a piece on its way to becoming a colour bomb already carries 555.
        if (color < 0 || color >= itemExplEfct.Length) return;
        for (int tries = 0; tries < itemExplPool.Length; tries++)
        {
            var pooled = itemExplPool[_nextPooledBurst];
            _nextPooledBurst = (_nextPooledBurst + 1) % itemExplPool.Length;
            var burst = pooled.IsAlive() ? pooled!.GetComponent<IPooledBurst>() : null;
            if (burst == null) continue;
            burst.Play(pos, color);
            return;
        }
        var fx = World.Templates.TryCreate(itemExplEfct[color], World);
        if (fx == null) return;
        fx.Position = pos;
        World.Destroy(fx, 1f);
    }
}
