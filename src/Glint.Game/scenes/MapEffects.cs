using System.Numerics;
using Glint.Game.Map;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// The look of a marker in motion: a change of scale (the pointer over it, a press) eases in instead of
/// jumping, and stars that appear on it pop in one after another. Not called per frame by the world: the map
/// steps the markers of the chunks it shows, so markers out of sight cost nothing.
/// </summary>
public sealed class MarkerEase : Behaviour
{
    public MapLevel Marker = null!;
    /// <summary>The marker's picture nodes; their own scale carries the easing.</summary>
    public GameObject[] Parts = [];
    /// <summary>The empty star places, shown only on open levels so locked ones stay plain.</summary>
    public SpriteRenderer[] Slots = [];
    private int _locked = -1;
    private float _shown = -1;
    private int _stars = -1;
    private readonly float[] _popAt = new float[3];

    protected override void OnEnable()
    {
        // Whatever it showed while out of sight is simply there when it comes back.
        _shown = -1;
        _stars = -1;
        _locked = -1;
    }

    /// <summary>One frame of easing; the map calls it for the markers it shows, after placing the view.</summary>
    public void Step()
    {
        if (!IsActiveAndEnabled) return;
        var go = Marker.GameObject;
        float target = go.LocalScale.X;
        if (_shown < 0) _shown = target;
        _shown += (target - _shown) * (1f - MathF.Exp(-Time.DeltaTime * 18f));
        float k = target == 0 ? 1 : _shown / target;
        var scale = new Vector3(k, k, 1);
        for (int i = 0; i < Parts.Length; i++) Parts[i].LocalScale = scale;
        int locked = Marker.IsLocked ? 1 : 0;
        if (locked != _locked)
        {
            _locked = locked;
            for (int i = 0; i < Slots.Length; i++) Slots[i].Enabled = locked == 0;
        }
        Stars();
    }

    private void Stars()
    {
        int stars = Marker.StarsCount;
        if (_stars < 0) _stars = stars;
        if (stars > _stars)
        {
            for (int i = _stars; i < stars && i < 3; i++) _popAt[i] = Time.UnscaledTime + 0.35f + (0.25f * (i - _stars));
            _stars = stars;
        }
        else if (stars < _stars)
        {
            _stars = stars;
        }
        Pop(Marker.Star1, 0);
        Pop(Marker.Star2, 1);
        Pop(Marker.Star3, 2);
    }

    // A star grows from nothing with a small overshoot, after its turn comes.
    private void Pop(GameObject? star, int i)
    {
        if (star == null || _popAt[i] <= 0) return;
        float t = (Time.UnscaledTime - _popAt[i]) / 0.3f;
        // With reduced motion the star grows in without its overshoot.
        float s = t <= 0 ? 0 : t >= 1 ? 1 : World.ReducedMotion ? t : 1 + (0.35f * MathF.Sin(t * MathF.PI)) - (1 - t) * (1 - t) * 0.6f;
        star.AnimScale = new Vector2(MathF.Max(0, s), MathF.Max(0, s));
        if (t >= 1) _popAt[i] = 0;
    }
}

/// <summary>The player's pin bobs gently where it stands, over a soft pulsing glow.</summary>
public sealed class PinBob : Behaviour
{
    public GameObject? Halo;

    protected override void LateUpdate()
    {
        float t = Time.UnscaledTime;
        GameObject.AnimOffset = World.ReducedMotion ? Vector2.Zero : new Vector2(0, 0.07f * MathF.Sin(t * 3.2f));
        if (Halo != null) Halo.AnimAlpha = 0.55f + (0.25f * MathF.Sin(t * 2.4f));
    }
}
