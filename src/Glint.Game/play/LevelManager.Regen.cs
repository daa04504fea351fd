using System.Collections;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // With too few colours recolouring cannot break every run; the board is then played as it is.
    private const int MaxRecolourPasses = 64;

    /// <summary>
    /// Reshuffles in a row without a move between them after which the board counts as stuck: some layouts
    /// (a single line of three cells, say) can never hold a move however often they are filled.
    /// </summary>
    public const int MaxReshufflesWithoutMove = 4;

    private int _reshufflesWithoutMove;
    private int _moveAtLastReshuffle = -1;

    public void NoMatches() => StartCoroutine(NoMatchesCor());

    private IEnumerator NoMatchesCor()
    {
        if (GameStatus != GameState.Playing) yield break;
        if (moveID != _moveAtLastReshuffle) _reshufflesWithoutMove = 0;
        _moveAtLastReshuffle = moveID;
        if (++_reshufflesWithoutMove > MaxReshufflesWithoutMove)
        {
            // Spinning through reshuffles for ever would hold the player (and a timed level's clock) hostage.
            Log.Warning($"level {currentLevel}: no move after {MaxReshufflesWithoutMove} reshuffles; the level is lost");
            _reshufflesWithoutMove = 0;
            _moveAtLastReshuffle = -1;
            Limit = 0;
            gameStatus = GameState.GameOver;
            yield break;
        }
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
