using System.Collections;
using System.Globalization;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The complete menu's star and score show.</summary>
public sealed partial class AnimationManager
{
    /// <summary>Step of the complete menu's score count-up.</summary>
    public const int ScoreStep = 500;

    /// <summary>One star mark after another, half a second apart, each with its own sound.</summary>
    public IEnumerator MenuComplete()
    {
        for (int i = 1; i <= LM.stars; i++)
        {
            GameObject.Find("Image/Star" + i)?.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            SoundBase.Instance?.PlayOneShot(SoundBase.Instance.star[i - 1]);
        }
    }

    /// <summary>The score counts up in steps of 500, one step a frame, and ends on the exact score.</summary>
    public IEnumerator MenuCompleteScoring()
    {
        var label = GameObject.Find("Image/Score")?.GetComponent<UiText>();
        if (label == null) yield break;
        for (int v = 0; v <= LevelManager.Score; v += ScoreStep)
        {
            label.Text = v.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.00001f);
        }
        label.Text = LevelManager.Score.ToString(CultureInfo.InvariantCulture);
    }
}
