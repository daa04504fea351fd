using System.Collections;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // With too few colours recolouring cannot break every run; the board is then played as it is.
    private const int MaxRecolourPasses = 64;

    public void NoMatches() => StartCoroutine(NoMatchesCor());

    private IEnumerator NoMatchesCor()
    {
        if (GameStatus != GameState.Playing) yield break;
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.noMatch);
        World.Find("Canvas/NoMoreMatches")?.SetActive(true);
        gameStatus = GameState.RegenLevel;
        yield return new WaitForSeconds(1f);
        ReGenLevel();
    }

    /// <summary>Fills the board anew without ready runs (level start and reshuffle).</summary>
    public void ReGenLevel()
    {
        DragBlocked = true;
        if (GameStatus != GameState.Playing) DestroyItems(GameStatus == GameState.RegenLevel);
        StartCoroutine(RegenMatches(false));
        RaiseLevelLoaded();
    }

    /// <summary>Fills empty cells (or, in refill mode, checks the new pieces) and recolours until no run is left.</summary>
    public IEnumerator RegenMatches(bool onlyFalling)
    {
        if (GameStatus == GameState.RegenLevel) yield return new WaitForSeconds(0.5f);
        if (!onlyFalling) GenerateNewItems(false);
        else this.onlyFalling = true;
        // New pieces choose their colour when they start, on the next frame: look only after that.
        yield return null;
        yield return WaitForFixedUpdate.Instance;
        for (int pass = 0; pass < MaxRecolourPasses; pass++)
        {
            var runs = GetMatches(FindSeparating.NONE, 3);
            if (runs.Count == 0) break;
            foreach (var run in runs)
                for (int i = 0; i < run.Count; i++)
                    run[i].GenColor(run[i].COLOR + i, false);
        }
        yield return WaitForFixedUpdate.Instance;
        SetPreBoosts();
        if (!onlyFalling) DragBlocked = false;
        this.onlyFalling = false;
        if (GameStatus == GameState.RegenLevel) gameStatus = GameState.Playing;
    }
}
