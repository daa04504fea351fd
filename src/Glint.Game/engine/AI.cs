using System.Collections;
using Glint.Platform;

namespace Glint.Game;

/// <summary>Looks for a possible move on a still board and shows it as a hint.</summary>
public sealed class AI : Behaviour
{
    public static AI? THIS;

    public bool gotTip;
    public bool allowShowTip;
    public int tipID;
    public int corCount;
    public List<Item> nextMoveItems = new();

    protected override void Awake() => THIS = this;

    public IEnumerator CheckPossibleCombines()
    {
        yield break;
    }
}
