using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>Fills the continue offer when it is shown: price, buy-button picture and which conditions are missing.</summary>
public sealed class PreFailed : Behaviour
{
    /// <summary>0: a moves level, 1: a timed level.</summary>
    public Sprite?[] buyButtons = new Sprite?[2];
    /// <summary>The keys of the caption; {0} is what is bought (the level manager's extra moves or seconds).</summary>
    public string[] buyCaptions = { "prefailed.buy_moves", "prefailed.buy_seconds" };
    public UiImage? buyButton;
    public UiText? buyCaption;
    public UiText? title;
    public int FailedCost;

    protected override void OnEnable()
    {
        var lm = LevelManager.THIS;
        FailedCost = lm.FailedCost;
        var price = GameObject.Find("Buy/Price")?.GetComponent<UiText>();
        if (price != null) price.Text = FailedCost.ToString(CultureInfo.InvariantCulture);
        int kind = lm.limitType == LIMIT.MOVES ? 0 : 1;
        if (buyButton != null) buyButton.Sprite = buyButtons[kind];
        int extra = kind == 0 ? lm.ExtraFailedMoves : lm.ExtraFailedSecs;
        buyCaption?.Say(buyCaptions[kind], extra);
        title?.Say(kind == 0 ? "prefailed.out_of_moves" : "prefailed.out_of_time");
        SetTargets();
    }

    public void SetTargets()
    {
        var lm = LevelManager.THIS;
        Mark(1, GoalMet(lm));
        Mark(2, LevelManager.Score >= lm.star1);
    }

    /// <summary>The goal as the continue offer and the failed menu judge it.</summary>
    public static bool GoalMet(LevelManager lm) => lm.target switch
    {
        Target.BLOCKS => lm.TargetBlocks <= 0,
        // Only the first two slots are looked at here.
        Target.COLLECT or Target.INGREDIENT => lm.ingrCountTarget[0] <= 0 && lm.ingrCountTarget[1] <= 0,
        _ => LevelManager.Score >= lm.star1,
    };

    private void Mark(int n, bool met)
    {
        GameObject.Find("Banner/Targets/TargetCheck" + n)?.SetActive(met);
        GameObject.Find("Banner/Targets/TargetUnCheck" + n)?.SetActive(!met);
    }
}
