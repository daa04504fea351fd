using System.Collections;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    /// <summary>What one running cascade carries from step to step.</summary>
    private sealed class CascadeState
    {
        public bool nearEmptySquareDetected;
        public int combo;
        public int steps;
        // The board at the end of each step that left runs: one seen again means the refill is going round in a circle.
        public readonly List<ulong> boards = new();
    }

    /// <summary>
    /// Steps after which a cascade is cut short. With two colours a refill can go on making runs for a very long
    /// time; with four to six the longest cascades of the shipped levels stay near a dozen steps.
    /// </summary>
    public const int MaxCascadeSteps = 25;

    // The cascade's waits, shared: a wait is only read, so one instance serves every step of every cascade.
    private static readonly WaitForSeconds PollInterval = new(0.1f);
    private static readonly WaitForSeconds StepPause = new(0.1f);
    private static readonly WaitForSeconds FallPause = new(0.2f);
    private static readonly WaitForSeconds SpecialPause = new(0.5f);

    /// <summary>Number of steps with runs in the last cascade that ended (tests and tools read it).</summary>
    public int lastCombo;

    /// <summary>The cascade: clear, fall, refill, slide, until the board is still; then release the board.</summary>
    public IEnumerator FallingDown()
    {
        var st = new CascadeState();
        if (AI.THIS != null) AI.THIS.allowShowTip = false;
        var it = GetItems();
        foreach (var piece in it)
            if (piece.IsAlive()) piece!.anim?.Stop();
        do
        {
            yield return StepPause;
            yield return ClearStep(st);
            while (!IsAllDestoyFinished()) yield return PollInterval;
            // Twenty passes settle any gap of up to twenty cells.
            for (int pass = 0; pass < 20; pass++)
                for (int col = 0; col < maxCols; col++)
                    for (int row = maxRows - 1; row >= 0; row--)
                        GetSquare(col, row)?.FallOut();
            if (!st.nearEmptySquareDetected) yield return FallPause;
            CheckIngredient();
            for (int col = 0; col < maxCols; col++)
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    var sq = GetSquare(col, row);
                    if (sq != null && !sq.IsNone() && sq.item.IsAlive()) sq.item!.StartFalling();
                }
            yield return FallPause;
            GenerateNewItems(true);
            StartCoroutine(RegenMatches(true));
            yield return StepPause;
            while (!IsAllItemsFallDown()) yield return PollInterval;
            st.nearEmptySquareDetected = false;
            for (int col = 0; col < maxCols; col++)
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    var sq = GetSquare(col, row);
                    if (sq != null && !sq.IsNone() && sq.item.IsAlive() && sq.item!.GetNearEmptySquares()) st.nearEmptySquareDetected = true;
                }
            if (destroyAnyway.Count > 0) st.nearEmptySquareDetected = true;
        }
        while (GoesOn(st));
        EndCascade(it, st.combo);
    }

    // Whether the cascade takes another step: runs left or pieces still sliding, unless it has gone round in a
    // circle (a refill whose colours the neighbours force can rebuild the board it cleared) or on too long.
    private bool GoesOn(CascadeState st)
    {
        bool runs = GetMatches(FindSeparating.NONE, 3).Count > 0;
        if (!runs && !st.nearEmptySquareDetected) return false;
        st.steps++;
        bool circle = runs && !st.nearEmptySquareDetected && SeenBefore(st.boards, BoardPrint());
        if (!circle && st.steps < MaxCascadeSteps) return true;
        Log.Warning($"level {currentLevel}: the cascade {(circle ? "came back to a board it had cleared" : $"ran {st.steps} steps")}; its runs are recoloured");
        RecolourStandingRuns();
        return false;
    }

    private static bool SeenBefore(List<ulong> boards, ulong print)
    {
        if (boards.Contains(print)) return true;
        boards.Add(print);
        return false;
    }

    // The colour and kind of every cell's piece, folded into one number.
    private ulong BoardPrint()
    {
        ulong h = 14695981039346656037UL;
        foreach (var sq in squaresArray)
        {
            var piece = sq?.item;
            long v = piece.IsAlive() ? piece!.COLOR * 16L + (int)piece.currentType : -1;
            h = (h ^ (ulong)v) * 1099511628211UL;
        }
        return h;
    }

    // As a reshuffle breaks its runs, but plain pieces only; a run the colours cannot break is played as it stands.
    private void RecolourStandingRuns()
    {
        for (int pass = 0; pass < MaxRecolourPasses; pass++)
        {
            bool changed = false;
            foreach (var run in GetMatches(FindSeparating.NONE, 3))
                for (int i = 0; i < run.Count; i++)
                {
                    var piece = run[i];
                    if (piece.currentType != ItemsTypes.NONE || piece.nextType != ItemsTypes.NONE) continue;
                    piece.GenColor(piece.COLOR + i, true);
                    changed = true;
                }
            if (!changed) break;
        }
    }

    /// <summary>Clears the runs of one cascade step and decides the one special piece it leaves.</summary>
    private IEnumerator ClearStep(CascadeState st)
    {
        combinedItems = GetMatches(FindSeparating.NONE, 3);
        if (CheckExtraPackage(GetMatches(FindSeparating.HORIZONTAL, 3)) && lastDraggedItem != null)
            lastDraggedItem.nextType = RunRule.Kind(RunRule.Of(0, crossing: true));
        if (combinedItems.Count > 0) st.combo++;
        int count = 0;
        foreach (var run in combinedItems) count += run.Count;
        var lives = new int[count];
        int at = 0;
        foreach (var run in combinedItems)
            foreach (var item in run) lives[at++] = item.Life;
        at = 0;
        foreach (var run in combinedItems)
        {
            // With no piece chosen yet in this step, the first run that makes something gives it to one of its pieces.
            var prize = lastDraggedItem == null ? RunRule.Of(run.Count) : RunPrize.None;
            if (prize != RunPrize.None)
            {
                lastDraggedItem = run[Rng.Range(0, run.Count)];
                var stripe = prize == RunPrize.Striped && Rng.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED;
                lastDraggedItem.nextType = RunRule.Kind(prize, stripe);
            }
            foreach (var item in run)
            {
                // A piece that a blast took during an earlier pause may be back as a new piece: that one stays,
                // and the pause goes by the kind the taken piece had.
                int life = lives[at++];
                if (item.KindInLife(life) != ItemsTypes.NONE) yield return StepPause;
                if (item.Life == life) item.DestroyItem(true, "", false);
            }
        }
        // New entries may arrive while these go; they are taken too.
        for (int i = 0; i < destroyAnyway.Count; i++) destroyAnyway[i].DestroyItem(true, "", true);
        destroyAnyway.Clear();
        if (lastDraggedItem.IsAlive())
        {
            if (CheckExtraPackage(GetMatches(FindSeparating.HORIZONTAL, 3))) lastDraggedItem!.nextType = RunRule.Kind(RunRule.Of(0, crossing: true));
            if (lastDraggedItem!.nextType != ItemsTypes.NONE) yield return SpecialPause;
        }
        lastDraggedItem = null;
    }

    private void EndCascade(List<Item?> it, int combo)
    {
        lastCombo = combo;
        Board.ReportCascadeFinished(combo);
        RemoveStrays(it, GetItems());
        GrowThriving();
        if (GameStatus == GameState.Playing) CheckWinLose();
        if (combo >= 3 && GameStatus == GameState.Playing) ShowPraise();
        DragBlocked = false;
        if (GameStatus == GameState.Playing && AI.THIS != null) AI.THIS.StartCoroutine(AI.THIS.CheckPossibleCombines());
    }

    // A piece in a cell that belongs to another cell is left over from an interrupted move: it goes.
    private static void RemoveStrays(List<Item?> before, List<Item?> now)
    {
        for (int i = 0; i < before.Count && i < now.Count; i++)
        {
            var piece = now[i];
            if (piece.IsAlive() && !piece!.destroying && (piece.square == null || piece.square.item != piece))
            {
                // The cell it was found in still names it: it must stay a destroyed piece, never a reused one.
                piece.GameObject.LeavePool();
                World.DestroyImmediate(piece.GameObject);
            }
        }
    }

    // At most one plain cell next to a thriving obstacle turns thriving, unless one was broken in this move.
    private void GrowThriving()
    {
        if (!thrivingBlockDestroyed)
        {
            for (int col = 0; col < maxCols; col++)
                for (int row = maxRows - 1; row >= 0; row--)
                {
                    var sq = GetSquare(col, row);
                    if (sq == null || sq.type != SquareTypes.THRIVING) continue;
                    foreach (var n in sq.GetAllNeghbors())
                    {
                        if (!n.CanGoInto()) continue;
                        if (Rng.Range(0, 5) == 0 && n.type == SquareTypes.EMPTY)
                        {
                            // The obstacle takes the cell and its piece.
                            CreateObstacles(n.col, n.row, n.GameObject, SquareTypes.THRIVING);
                            goto grown;
                        }
                    }
                }
        }
    grown:
        thrivingBlockDestroyed = false;
    }

    private void ShowPraise()
    {
        if (gratzWords.Length == 0) return;
        int w = Rng.Range(0, gratzWords.Length);
        gratzWords[w].SetActive(true);
        var sb = SoundBase.Instance;
        if (sb == null) return;
        sb.PlayOneShot(w switch { 0 => sb.nice, 1 => sb.cool, 2 => sb.fantastic, 3 => sb.marvellous, 4 => sb.incredible, _ => sb.excellent });
    }
}
