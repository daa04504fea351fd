using System.Collections;
using System.Globalization;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

public sealed partial class LevelManager
{
    // Score, stars, the clock of timed levels and ingredients reaching the bottom.
    private readonly WaitForSeconds _oneSecond = new(1f);
    private GameObject? _canvasScore;

    public void PopupScore(int value, Vector3 pos, int color)
    {
        Score += value;
        UpdateBar();
        CheckStars();
        if (!showPopupScores) return;
        var parent = _canvasScore.IsAlive() ? _canvasScore : _canvasScore = World.Find("Canvas/CanvasScore");
        if (parent == null) return;
        var at = WorldToCanvas(pos);
        var go = new GameObject("PopupScore", parent, World) { LocalPosition = new Vector3(at.X, at.Y, 0), LocalScale = new Vector3(1f / 1.5f, 1f / 1.5f, 1) };
        var text = go.AddComponent(new UiText
        {
            Text = value.ToString(CultureInfo.InvariantCulture), FontSize = popupScoreFontSize, Size = new Vector2(200, popupScoreFontSize * 1.3f),
            Color = Color.White, OutlineColor = popupScoreOutline,
        });
        if (color >= 0 && color <= scoresColors.Length - 1)
        {
            text.Color = scoresColors[color];
            if (color < scoresColorsOutline.Length) text.OutlineColor = scoresColorsOutline[color];
        }
        World.Tweens.Move(go, go.LocalPosition + new Vector3(0, 40, 0), 0.3f, Ease.EaseOutQuad);
        // Full strength for the first half of its short life, then gone by the end.
        World.Tweens.Fade(go, 0f, 0.15f, Ease.EaseInQuad, delay: 0.15f);
        World.Destroy(go, 0.3f);
    }

    /// <summary>The star bar fills to Score / star3, full from the third star on.</summary>
    public void UpdateBar() => ProgressBarScript.Instance?.UpdateDisplay(star3 > 0 ? Score / (float)star3 : 0f);

    public void CheckStars()
    {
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
            if (it != null && it.currentType == ItemsTypes.INGREDIENT && it.color == 1000 + (int)ingrTarget[i]) found.Add(it);
        }
        _tagScan.Clear();
        return found;
    }
}
