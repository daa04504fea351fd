using System.Collections;
using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Engine;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // The win show; the continue offer lives with the PreFailed window (AnimationManager.PreFailed.cs).
    public const int WinShowStripes = 8;
    // The show keeps moving from the winning move to the result: short beats between its steps, each special fired
    // as soon as the board is still again, and a count-up of the score under the closing banner.
    public float WinShowFirstBeat = 0.4f;
    public float WinShowStripeBeat = 0.2f;
    public float WinShowBannerSeconds = 2f;
    // Pieces with their life: a detonated piece's object may come back as a new piece, which is not detonated yet.
    private readonly HashSet<(Item, int)> _detonated = new();

    private bool WinShowGoesOn => GameStatus == GameState.PreWinAnimations;

    public IEnumerator PreWinAnimationsCor()
    {
        InitScript.Instance?.AddLife(1);
        var label = CanvasLevel.Find("CompleteLabel");
        label?.SetActive(true);
        yield return new WaitForSeconds(WinShowFirstBeat);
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
            yield return new WaitForSeconds(WinShowStripeBeat);
            if (!WinShowGoesOn) yield break;
        }
        yield return new WaitForSeconds(WinShowStripeBeat);

        _detonated.Clear();
        while (WinShowGoesOn)
        {
            Item? next = null;
            foreach (var it in GetAllExtaItems())
                if (it.IsAlive() && !_detonated.Contains((it, it.Life))) { next = it; break; }
            if (next == null) break;
            // A piece that survives its own detonation is not tried again: the loop must end.
            _detonated.Add((next, next.Life));
            next.DestroyItem(false, "", false);
            dragBlocked = true;
            yield return new WaitForSeconds(0.1f);
            FindMatches();
            // The cascade it sets off is the motion; the next special goes as soon as the board is still.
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
        yield return new WaitForSeconds(WinShowBannerSeconds);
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
