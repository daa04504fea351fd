namespace Glint.Game;

public sealed partial class LevelManager
{
    public int adWinIncrement;
    public int adFailIncrement;

    // The interstitial policy comes from remote configuration; until that client exists no advert is owed.
    public void ShowAdAt_Win() => adWinIncrement++;

    public void ShowAdAt_Fail() => adFailIncrement++;
}
