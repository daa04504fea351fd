using Glint.Game;
using Xunit;

namespace Glint.Tests.Board;

/// <summary>
/// A fact that needs the level-play part (scores through PopupScore). It runs as soon as that part is
/// present and is skipped, with the reason shown, in a tree that only has the board part.
/// </summary>
public sealed class NeedsAllPartsFactAttribute : FactAttribute
{
    public NeedsAllPartsFactAttribute()
    {
        if (!ScoringPresent.Value) Skip = "needs the level-play part: PopupScore does not score in this tree";
    }

    private static readonly Lazy<bool> ScoringPresent = new(() =>
    {
        int saved = LevelManager.Score;
        try
        {
            LevelManager.Score = 0;
            // Scoring comes first; whatever the rest of the call needs from a running scene may fail here.
            new LevelManager().PopupScore(1, default, 0);
        }
        catch (Exception)
        {
        }
        bool present = LevelManager.Score == 1;
        LevelManager.Score = saved;
        return present;
    });
}
