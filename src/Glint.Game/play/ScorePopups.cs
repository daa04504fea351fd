using System.Globalization;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// The points that rise from cleared pieces. Every cleared piece shows one, so they are kept under the score canvas
/// and reused: a popup leaves the screen when its fade ends and waits, hidden, for the next one.
/// </summary>
internal sealed class ScorePopups
{
    private const int MaxCachedNumber = 10_000;
    private readonly List<Popup> _popups = new();
    private readonly Dictionary<int, string> _numbers = new();
    private GameObject? _canvas;

    private sealed class Popup
    {
        public readonly GameObject Go;
        public readonly UiText Text;
        public readonly Action Hide;
        // Its rise and fade, run again for each score it shows.
        public Tween? Rise, Fade;

        public Popup(GameObject go, UiText text)
        {
            Go = go;
            Text = text;
            Hide = () => Go.SetActive(false);
        }
    }

    public void Show(World world, GameObject canvas, Vector2 at, int value, float fontSize, Color color, Color outline)
    {
        if (!ReferenceEquals(canvas, _canvas))
        {
            // A new canvas: the old one's popups went with it.
            _popups.Clear();
            _canvas = canvas;
        }
        var p = Take(world, canvas);
        var go = p.Go;
        // Last among its siblings, as a new one would be, so the newest draws on top.
        var siblings = canvas.Children;
        if (siblings[^1] != go) go.SetParent(canvas, false);
        go.LocalPosition = new Vector3(at.X, at.Y, 0);
        go.LocalScale = new Vector3(1f / 1.5f, 1f / 1.5f, 1);
        go.AnimAlpha = 1f;
        go.SetActive(true);
        var text = p.Text;
        text.Text = Number(value);
        text.FontSize = fontSize;
        text.Size = new Vector2(200, fontSize * 1.3f);
        text.Color = color;
        text.OutlineColor = outline;
        p.Rise = world.Tweens.Move(go, go.LocalPosition + new Vector3(0, 40, 0), 0.3f, Ease.EaseOutQuad, reuse: p.Rise);
        // Full strength for the first half of its short life, then gone by the end.
        p.Fade = world.Tweens.Fade(go, 0f, 0.15f, Ease.EaseInQuad, delay: 0.15f, onComplete: p.Hide, reuse: p.Fade);
    }

    private Popup Take(World world, GameObject canvas)
    {
        for (int i = 0; i < _popups.Count; i++)
        {
            var p = _popups[i];
            if (!p.Go.IsAlive()) { _popups.RemoveAt(i--); continue; }
            if (!p.Go.ActiveSelf) return p;
        }
        var go = new GameObject("PopupScore", canvas, world);
        var made = new Popup(go, go.AddComponent(new UiText()));
        _popups.Add(made);
        return made;
    }

    private string Number(int value)
    {
        if (value < 0 || value > MaxCachedNumber) return value.ToString(CultureInfo.InvariantCulture);
        if (!_numbers.TryGetValue(value, out var s)) _numbers[value] = s = value.ToString(CultureInfo.InvariantCulture);
        return s;
    }
}
