using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// Counts the level's score up from nothing each time it is shown, slowing into the final figure: the closing banner
/// of the win show moves while it waits.
/// </summary>
public sealed class ScoreCountUp : Behaviour
{
    public float Seconds = 1.6f;
    public string Key = "banner.score";
    public UiText? Text;

    private float _elapsed;
    private int _shown = -1;

    /// <summary>The figure on show now.</summary>
    public int Shown => _shown;

    protected override void OnEnable()
    {
        Text ??= GetComponent<UiText>();
        _elapsed = 0;
        _shown = -1;
        Step();
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        Step();
    }

    private void Step()
    {
        float f = Seconds <= 0 ? 1f : Math.Clamp(_elapsed / Seconds, 0f, 1f);
        float eased = 1f - ((1f - f) * (1f - f) * (1f - f));
        int value = (int)(LevelManager.Score * eased);
        if (value == _shown || Text == null) return;
        _shown = value;
        Text.Text = Strings.Format(Key, value);
    }
}
