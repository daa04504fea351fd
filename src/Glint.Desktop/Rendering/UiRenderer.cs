using System.Numerics;
using Glint.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>
/// Draws the canvases: each tree depth-first in child order (later children on top), skipping inactive
/// subtrees. An animated parent's extra scale and offset carry down to its children, so a window that
/// pops open grows as a whole. Canvas pixels map to the window through the letterbox.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private static readonly Comparison<(Canvas canvas, int index)> _bySortOrder = static (a, b) =>
        a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.index.CompareTo(b.index);

    private readonly List<(Canvas canvas, int index)> _canvases = new();
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private Letterbox _box;
    private ClipRect _clip;
    private float _unitX, _unitY;
    private UiButton? _hovered;
    // Windows shown at the last frame, and those closing now with the real time they closed at: a closed
    // window is hidden for the game at once, and only its picture fades and shrinks away.
    private readonly HashSet<GameObject> _shownWindows = new();
    private readonly List<(GameObject window, double since)> _closing = new();
    private const double CloseSeconds = 0.16;
    private UiButton? _focused;
    private Glint.Platform.Color _focusColor;

    private readonly PanelPictures _panels = new();
    private ClipRect _activeClip;
    private static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public UiRenderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    /// <summary>Draw panels that keep their look from pictures made once (off: always from their shapes).</summary>
    public bool CachePanels { get; set; } = true;
    public int PanelPicturesKept => _panels.Count;
    public int PanelPicturePixels => _panels.Pixels;
    public int PanelPicturesMade => _panels.Made;

    public void Dispose() => _panels.Dispose();

    /// <summary>Scale and offset in canvas pixels applied on top of the logical layout (the parents' animation).</summary>
    private readonly record struct Affine(float Sx, float Sy, float Tx, float Ty)
    {
        public static readonly Affine Identity = new(1, 1, 0, 0);
        public Vector2 Apply(Vector2 p) => new(Sx * p.X + Tx, Sy * p.Y + Ty);

        /// <summary>This map after a scale about <paramref name="pivot"/> followed by an offset.</summary>
        public Affine Then(Vector2 pivot, Vector2 scale, Vector2 offset) =>
            new(Sx * scale.X, Sy * scale.Y, Sx * (pivot.X * (1 - scale.X) + offset.X) + Tx, Sy * (pivot.Y * (1 - scale.Y) + offset.Y) + Ty);
    }

    /// <summary>Interface pictures drawn this frame: sprites, and panels drawn as shapes.</summary>
    public int ImagesDrawn { get; private set; }
    public int PanelsDrawn { get; private set; }

    /// <summary>Makes the panel and text pictures the last frame asked for: before the frame draws anything.</summary>
    public void MakeWaitingPictures()
    {
        _panels.MakeWaiting();
        _text.MakeWaiting();
    }

    public void CollectCanvases(World world)
    {
        ImagesDrawn = PanelsDrawn = 0;
        _panels.NextFrame();
        _text.NextFrame();
        _canvases.Clear();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Parent != null || !r.ActiveSelf || r.IsDestroyed) continue;
            var c = r.GetComponent<Canvas>();
            if (c != null) _canvases.Add((c, i));
        }
        _canvases.Sort(_bySortOrder);
    }

    public void DrawCanvases(World world, Letterbox box, ClipRect clip, bool behindWorld)
    {
        _box = box;
        _clip = clip;
        _hovered = world.Ui.HoveredButton;
        _focused = world.Ui.Focused;
        _focusColor = world.Ui.FocusRingColor;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i].canvas;
            if ((canvas.SortOrder < 0) != behindWorld) continue;
            var reference = canvas.ReferenceResolution;
            _unitX = reference.X > 0 ? world.ScreenWidth / reference.X : 1f;
            _unitY = reference.Y > 0 ? world.ScreenHeight / reference.Y : 1f;
            DrawNode(canvas.GameObject, Affine.Identity, 1f);
            DrawClosing(canvas.GameObject);
        }
    }

    private void DrawClosing(GameObject canvas)
    {
        double now = Raylib.GetTime();
        var windows = canvas.Children;
        for (int i = 0; i < windows.Count; i++)
        {
            var w = windows[i];
            if (w.GetComponent<Glint.Game.Play.AnimationManager>() == null) continue;
            if (w.ActiveSelf) _shownWindows.Add(w);
            else if (_shownWindows.Remove(w)) _closing.Add((w, now));
        }
        for (int i = _closing.Count - 1; i >= 0; i--)
        {
            var (w, since) = _closing[i];
            double t = (now - since) / CloseSeconds;
            if (w.IsDestroyed || w.ActiveSelf || t >= 1 || w.Parent != canvas)
            {
                if (w.IsDestroyed || w.ActiveSelf || t >= 1) _closing.RemoveAt(i);
                continue;
            }
            float k = (float)t;
            var p = w.Position;
            var map = Affine.Identity.Then(new Vector2(p.X, p.Y), new Vector2(1f - 0.08f * k), Vector2.Zero);
            DrawNode(w, map, 1f - k * k, force: true);
        }
    }

    private void DrawNode(GameObject node, Affine map, float parentAlpha, bool force = false)
    {
        if (node.IsDestroyed || (!node.ActiveSelf && !force)) return;
        float alpha = parentAlpha * node.AnimAlpha;
        if (alpha <= 0.002f) return;
        if (node.AnimScale != Vector2.One || node.AnimOffset != Vector2.Zero)
        {
            var p = node.Position;
            map = map.Then(new Vector2(p.X, p.Y), node.AnimScale, node.AnimOffset);
        }
        var button = node.GetComponent<UiButton>();
        bool pressed = button != null && button.IsPressed;
        // Under the pointer (and not held) a button brightens a touch; pressed, it darkens and sinks.
        var look = pressed ? ButtonLook.Pressed : button != null && button == _hovered && button.Interactable ? ButtonLook.Hover
            : button != null ? ButtonLook.Rest : ButtonLook.None;
        if (pressed) map = map with { Ty = map.Ty - 3f };

        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement { Visible: true } e) continue;
            if (e is UiImage image) DrawImage(image, map, alpha, look);
            else if (e is UiText text) DrawText(text, map, alpha);
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], map, alpha);
        if (button != null && button == _focused) DrawFocusRing(button, map, alpha);
    }

    // Around the button and a little outside it, so it reads on any panel; it breathes gently.
    private void DrawFocusRing(UiButton button, Affine map, float alpha)
    {
        var (x, y, w, h, sx, sy) = Place(button, map);
        float unit = MathF.Min(sx, sy);
        float grow = (8f + 2f * MathF.Sin((float)Raylib.GetTime() * 5f)) * unit;
        float radius = MathF.Min(w, h) / 2f + grow;
        Shapes.Outline(x - grow, y - grow, w + 2 * grow, h + 2 * grow, radius, 6f * unit, Colors.Straight(_focusColor, alpha));
    }

    /// <summary>The element's rectangle in window pixels and the window pixels per canvas pixel.</summary>
    private (float x, float y, float w, float h, float sx, float sy) Place(UiElement e, Affine map)
    {
        var go = e.GameObject;
        var p = go.Position;
        var c = map.Apply(new Vector2(p.X, p.Y));
        var lossy = go.LossyScale;
        float sx = MathF.Abs(lossy.X * map.Sx) * _unitX * _box.Scale, sy = MathF.Abs(lossy.Y * map.Sy) * _unitY * _box.Scale;
        var centre = _box.LogicalToWindow(new Vector2(_box.LogicalWidth / 2f + c.X * _unitX, _box.LogicalHeight / 2f - c.Y * _unitY));
        float w = e.Size.X * sx, h = e.Size.Y * sy;
        return (centre.X - w / 2f, centre.Y - h / 2f, w, h, sx, sy);
    }

    internal enum ButtonLook { None, Rest, Hover, Pressed }

    private void DrawImage(UiImage image, Affine map, float alpha, ButtonLook look)
    {
        bool pressed = look == ButtonLook.Pressed;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0 || image.Color.A * alpha <= 0.002f) return;
        var (x, y, w, h, sx, sy) = Place(image, map);
        if (w <= 0 || h <= 0) return;
        float unit = MathF.Min(sx, sy);

        if (image.Sprite != null)
        {
            var tex = _textures.Get(image.Sprite);
            var tint = Colors.Premultiplied(image.Color, alpha);
            if (pressed) tint = Colors.Darker(tint, 0.8f);
            else if (look == ButtonLook.Hover) tint = Colors.Lighter(tint, 0.12f);
            var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // A turned picture (the prize wheel's face) turns about its centre, counter-clockwise by its own angle;
            // what it carries stays upright, as its labels do, so the prizes read at any angle.
            float turn = image.GameObject.LocalRotation;
            if (turn != 0 && fill >= 1f)
            {
                Raylib.DrawTexturePro(tex, src, new Rectangle(x + w / 2f, y + h / 2f, w, h), new Vector2(w / 2f, h / 2f), -turn, tint);
                DrawLog.Quad(tex, src, new Rectangle(x + w / 2f, y + h / 2f, w, h), new Vector2(w / 2f, h / 2f), -turn, tint);
            }
            else
            {
                Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, w * fill, h), Vector2.Zero, 0f, tint);
                DrawLog.Quad(tex, src, new Rectangle(x, y, w * fill, h), Vector2.Zero, 0f, tint);
            }
            ImagesDrawn++;
            return;
        }

        PanelsDrawn++;
        bool cut = fill < 1f;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var panel = LookOf(image, x, y, w, h, unit, alpha, look);
        _activeClip = cut ? _clip.Intersect(x, y - h, w * fill, h * 3) : _clip;
        if (cut) _activeClip.Begin();
        // A panel that keeps its look is drawn from its picture; one that changes every frame, from its shapes.
        if (!CachePanels || !_panels.TryDraw(panel, x, y))
        {
            panel.Draw(MathF.Floor(x), MathF.Floor(y));
            // For a replay, the same area in one flat quad.
            int m = panel.Margin;
            if (DrawLog.Recording != null) DrawLog.Quad(White, new Rectangle(0, 0, 1, 1), new Rectangle(MathF.Floor(x) - m, MathF.Floor(y) - m, panel.PictureWidth, panel.PictureHeight), Vector2.Zero, 0f, RColor.White);
        }
        if (cut) _clip.Begin();
        _activeClip = _clip;
    }

    /// <summary>How a panel drawn as shapes looks at (x, y, w, h) window pixels, with its button look and fade.</summary>
    internal static PanelLook LookOf(UiImage image, float x, float y, float w, float h, float unit, float alpha, ButtonLook look)
    {
        bool pressed = look == ButtonLook.Pressed;
        float radius = image.CornerRadius * unit;
        float shadow = image.ShadowSize > 0 ? image.ShadowSize * unit : 0f;
        var shadowColor = shadow > 0 ? Colors.Straight(Glint.Game.Art.Theme.PanelShadow, image.Color.A * alpha) : default;
        var top = Colors.Straight(image.Color, alpha);
        var bottom = Colors.Straight(image.GradientBottom ?? image.Color, alpha);
        if (pressed) { top = Colors.Darker(top, 0.82f); bottom = Colors.Darker(bottom, 0.82f); }
        else if (look == ButtonLook.Hover) { top = Colors.Lighter(top, 0.14f); bottom = Colors.Lighter(bottom, 0.1f); }
        RColor? glossTop = null;
        if (look is ButtonLook.Rest or ButtonLook.Hover && h > 8)
        {
            var gloss = look == ButtonLook.Hover ? Glint.Game.Art.Theme.ButtonGlossHover : Glint.Game.Art.Theme.ButtonGloss;
            glossTop = Colors.Straight(gloss, image.Color.A * alpha);
        }
        var glossBottom = glossTop is { } gt ? new RColor(gt.R, gt.G, gt.B, (byte)0) : default;
        bool outlined = image.OutlineColor != null && image.OutlineWidth > 0;
        return PanelLook.Of(x, y, w, h, radius, shadow, shadowColor, top, bottom, glossTop, glossBottom,
            outlined ? image.OutlineWidth * unit : 0f, outlined ? Colors.Straight(image.OutlineColor!.Value, alpha) : default);
    }

    private void DrawText(UiText text, Affine map, float alpha)
    {
        if (text.Text.Length == 0) return;
        var (x, y, w, h, _, sy) = Place(text, map);
        float size = text.FontSize * sy;
        if (size < 1f) return;
        Raylib.BeginBlendMode(_text.Blend);
        _text.DrawInBox(LookOf(text, x, y, w, h, sy, alpha), x, y);
    }

    /// <summary>How a text looks in its box of (x, y, w, h) window pixels, <paramref name="sy"/> window pixels per canvas pixel, faded by alpha.</summary>
    internal static TextLook LookOf(UiText text, float x, float y, float w, float h, float sy, float alpha)
    {
        RColor? outline = text.OutlineColor is { } o ? Colors.Straight(o, alpha) : null;
        return TextLook.Of(text.Text, x, y, w, h, text.FontSize * sy, text.Align, Colors.Straight(text.Color, alpha), outline, 2f * sy);
    }
}
