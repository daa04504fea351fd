using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// The star bar: its own image fills from the left with the score's share of the three-star score, and the
/// star markers stand at the first and second thresholds. Each marker's first child is the lit star the
/// level shows when the threshold is reached.
/// </summary>
public sealed class ProgressBarScript : Behaviour
{
    static ProgressBarScript() => World.OwnsStatic("ProgressBarScript.Instance", () => Instance = null);

    [ThreadStatic] public static ProgressBarScript? Instance;

    public UiImage? slider;
    public float maxWidth = 1.0f;
    public GameObject?[] stars = new GameObject?[3];

    protected override void OnEnable()
    {
        Instance = this;
        slider = GetComponent<UiImage>();
        maxWidth = 1.0f;
        UpdateDisplay(0);
        PrepareStars();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float Fill => slider?.FillAmount ?? 0f;

    public void UpdateDisplay(float x)
    {
        if (slider == null) return;
        float fill = maxWidth * x;
        slider.FillAmount = fill >= maxWidth ? maxWidth : fill;
    }

    public void AddValue(float x) => UpdateDisplay((Fill * 100 / maxWidth / 100) + x);

    public bool IsFull()
    {
        if (Fill < maxWidth) return false;
        UpdateDisplay(0);
        return true;
    }

    public void ResetBar() => UpdateDisplay(0);

    /// <summary>Markers 1 and 2 at their whole-percent share of the bar; marker 3 keeps its place at the end.</summary>
    public void PrepareStars()
    {
        var lm = LevelManager.THIS;
        if (slider == null || lm == null) return;
        float w = slider.Size.X;
        if (lm.star3 > 0)
        {
            Place(stars[0], w, lm.star1 * 100 / lm.star3);
            Place(stars[1], w, lm.star2 * 100 / lm.star3);
        }
        for (int i = 0; i < stars.Length; i++)
        {
            var s = stars[i];
            if (s != null && s.Children.Count > 0) s.Children[0].SetActive(false);
        }
    }

    private static void Place(GameObject? marker, float w, int percent)
    {
        if (marker == null) return;
        var p = marker.LocalPosition;
        marker.LocalPosition = new Vector3((w * percent / 100f) - (w / 2f), p.Y, p.Z);
    }
}
