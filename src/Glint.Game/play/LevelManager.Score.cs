/*
 * Turns points into score, bar, stars and floating numbers, runs the clock of timed levels and
 * finds ingredient pieces on the board. PopupScore raises Score first, because the bar and the
 * stars are both worked out from it. TimeTick is a coroutine that InitLevel starts for timed
 * levels after stopping the previous one; it lowers Limit and leaves the verdict to CheckWinLose.
 */
using System.Collections;
using System.Numerics;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class LevelManager
{
    // Score, stars, the clock of timed levels and ingredients reaching the bottom.
    private readonly WaitForSeconds _oneSecond = new(1f);
    /// <summary>
    /// Looked up on first use, and again once the cached object is no longer alive.
    /// </summary>
    private GameObject? _canvasScore;
    private readonly ScorePopups _scorePopups = new();

    public void PopupScore(int value, Vector3 pos, int color)
    {
        Score += value;
        UpdateBar();
        CheckStars();
        if (!showPopupScores) return;
        var parent = _canvasScore.IsAlive() ? _canvasScore : _canvasScore = World.Find("Canvas/CanvasScore");
        if (parent == null) return;
        var tint = Color.White;
        var outline = popupScoreOutline;
        // A colour outside the table, such as -1, keeps the white tint and default outline.
        if (color >= 0 && color <= scoresColors.Length - 1)
        {
            tint = scoresColors[color];
            if (color < scoresColorsOutline.Length) outline = scoresColorsOutline[color];
        }
        _scorePopups.Show(World, parent, WorldToCanvas(pos), value, popupScoreFontSize, tint, outline);
    }

    /// <summary>The star bar fills to Score / star3, full from the third star on.</summary>
    public void UpdateBar() => ProgressBarScript.Instance?.UpdateDisplay(star3 > 0 ? Score / (float)star3 : 0f);

    public void CheckStars()
    {
        // The tests run in sequence, so one large gain can lift stars from 0 to 3 in a single
        // call.
        if (Score >= star1 && stars < 1) stars = 1;
        if (Score >= star2 && stars < 2) stars = 2;
        if (Score >= star3 && stars < 3) stars = 3;
        if (Score >= star1) ShowStarMark(star1Anim);
        if (Score >= star2) ShowStarMark(star2Anim);
        if (Score >= star3) ShowStarMark(star3Anim);
    }

    private static void ShowStarMark(GameObject? mark)
    {
        if (mark == null) return;
        // Only a mark still hidden plays the sound, so later score gains stay silent; PrepareGame
        // hides the marks again.
        if (!mark.ActiveSelf) SoundBase.Instance?.PlayOneShot(SoundBase.Instance.getStarIngr);
        mark.SetActive(true);
    }

    /// <summary>One second per pass in game time, so the pause (time scale 0) holds the clock.</summary>
    public IEnumerator TimeTick()
    {
        while (true)
        {
            if (GameStatus == GameState.Playing && limitType == LIMIT.TIME && !pauseTime)
            {
                Limit--;
                CheckWinLose();
                pauseTime = false;
            }
            if (GameStatus == GameState.Map) yield break;
            yield return _oneSecond;
        }
    }

    public void CheckIngredient()
    {
        foreach (var sq in GetBottomRow())
        {
            var it = sq.item;
            // The Contains test keeps a repeated check from queuing the same piece twice.
            if (it.IsAlive() && it!.currentType == ItemsTypes.INGREDIENT && !destroyAnyway.Contains(it)) destroyAnyway.Add(it);
        }
    }

    public List<Item> GetIngredients(int i)
    {
        var found = new List<Item>();
        if (i < 0 || i >= ingrTarget.Length) return found;
        World.FillWithTag(Item.TagName, _tagScan);
        foreach (var go in _tagScan)
        {
            var it = go.GetComponent<Item>();
            // Ingredient pieces carry 1000 plus the enum value as colour: value 2 matches 1002.
            if (it != null && it.currentType == ItemsTypes.INGREDIENT && it.color == 1000 + (int)ingrTarget[i]) found.Add(it);
        }
        _tagScan.Clear();
        return found;
    }
}
