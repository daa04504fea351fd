using System.Collections;
using System.Globalization;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // The win show; the continue offer lives with the PreFailed window (AnimationManager.PreFailed.cs).
    public const int WinShowStripes = 8;
    // Pieces with their life: a detonated piece's object may come back as a new piece, which is not detonated yet.
    private readonly HashSet<(Item, int)> _detonated = new();

    private bool WinShowGoesOn => GameStatus == GameState.PreWinAnimations;

    public IEnumerator PreWinAnimationsCor()
    {
        InitScript.Instance?.AddLife(1);
        var label = CanvasLevel.Find("CompleteLabel");
        label?.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (!WinShowGoesOn) yield break;

        // The pick takes no more plain pieces than the board holds.
        // The pick is made at once and walked slowly: a piece gone meanwhile may be back as a new one, which is skipped too.
        var picked = GetRandomItems(WinShowStripes);
        var lives = new int[picked.Count];
        for (int i = 0; i < lives.Length; i++) lives[i] = picked[i].Life;
        for (int i = 0; i < picked.Count; i++)
        {
            var it = picked[i];
            if (!it.IsAliveIn(lives[i])) continue;
            it.nextType = RandomStripe();
            it.ChangeType();
            yield return new WaitForSeconds(0.5f);
            if (!WinShowGoesOn) yield break;
        }
        yield return new WaitForSeconds(0.3f);

        _detonated.Clear();
        while (WinShowGoesOn)
        {
            Item? next = null;
            foreach (var it in GetAllExtaItems())
                if (it.IsAlive() && !_detonated.Contains((it, it.Life))) { next = it; break; }
            if (next == null)
            {
                yield return new WaitForSeconds(1f);
                break;
            }
            // A piece that survives its own detonation is not tried again: the loop must end.
            _detonated.Add((next, next.Life));
            next.DestroyItem(false, "", false);
            dragBlocked = true;
            yield return new WaitForSeconds(0.1f);
            FindMatches();
            yield return new WaitForSeconds(1f);
            while (dragBlocked && WinShowGoesOn) yield return WaitForFixedUpdate.Instance;
        }
        _detonated.Clear();
        if (!WinShowGoesOn) yield break;

        do yield return new WaitForSeconds(0.2f);
        while (WinShowGoesOn && (dragBlocked || GetMatches(FindSeparating.NONE, 3).Count > 0));
        if (!WinShowGoesOn) yield break;

        label?.SetActive(false);
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.complete[0]);
        var banner = CanvasLevel.Find("PreCompleteBanner");
        banner?.SetActive(true);
        yield return new WaitForSeconds(3f);
        if (banner != null && banner.ActiveSelf) banner.SetActive(false);
        if (!WinShowGoesOn) yield break;

        StoreWinResult();
        gameStatus = GameState.Win;
    }

    /// <summary>Stars and best score only ever rise; the store is flushed by the result report.</summary>
    public void StoreWinResult()
    {
        var starsKey = InitScript.GetLevelKey(currentLevel);
        if (Store.GetInt(starsKey) < stars) Store.SetInt(starsKey, stars);
        var scoreKey = "Score" + currentLevel.ToString(CultureInfo.InvariantCulture);
        if (Score > Store.GetInt(scoreKey)) Store.SetInt(scoreKey, Score);
    }
}
