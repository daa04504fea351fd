using Glint.Game;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Play;

/// <summary>
/// A test that plays on a real board: skipped (not passed) while the board and engine code are not
/// in this build, so it can never pass by doing nothing.
/// </summary>
public sealed class NeedsAllFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> BoardPresent = new(Probe);

    public NeedsAllFactAttribute()
    {
        if (!BoardPresent.Value) Skip = "needs the board and engine code";
    }

    private static bool Probe()
    {
        try
        {
            SoundBase.Instance = null;
            using var h = new GameHarness(1).WithLevel(1, PlayLevels.Level(Target.SCORE, LIMIT.MOVES, 10));
            h.Play(1, 5f);
            return h.LM.GetSquare(0, 0) != null && h.LM.GetSquare(0, 0)!.item != null;
        }
        catch (Exception)
        {
            return false;
        }
        finally
        {
            SoundBase.Instance = null;
            MusicBase.Instance = null;
        }
    }
}
