using System.Numerics;
using Glint.Platform;
using Raylib_cs;
using Glint.Game.Art;
using Glint.Game.Scenes;
using Camera = Glint.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Glint.Desktop.Rendering;

/// <summary>One sprite to draw this frame and the keys it sorts by; <c>Clip</c> indexes this frame's clip rectangles (-1: none).</summary>
internal readonly record struct DrawItem(SpriteRenderer? Renderer, int Layer, int Order, float Z, int Sequence, Vector3 Position, int Clip = -1);

/// <summary>
/// Draws a frame straight into the window at its real pixel scale: bars, the camera background, the
/// canvases that sit behind the world, the sprites sorted by layer, order and depth, then the other
/// canvases. Lists are reused and sorting uses a cached comparison, so a steady frame allocates nothing.
/// </summary>
public sealed class Renderer : IDisposable
{
    public static readonly RColor BarColor = Colors.Straight(Glint.Game.Art.Theme.Letterbox);

    private static readonly Comparison<DrawItem> _byDrawOrder = Compare;
    private readonly List<DrawItem> _items = new(512);
    private readonly List<ClipRect> _clips = new(4);
    private Camera _cam = null!;
    private Letterbox _box;
    private bool _additive;
    private readonly TextureCache _textures;
    private readonly UiRenderer _ui;

    public Renderer(TextureCache textures, TextDrawer text)
    {
        _textures = textures;
        _ui = new UiRenderer(textures, text);
    }

    /// <summary>Sprites drawn in the last frame (after culling).</summary>
    public int SpritesDrawn { get; private set; }
    /// <summary>Interface sprites and shape-drawn panels of the last frame.</summary>
    public int UiImagesDrawn => _ui.ImagesDrawn;
    public int UiPanelsDrawn => _ui.PanelsDrawn;

    /// <summary>Panels that keep their look are drawn from pictures made once; off draws every panel from its shapes.</summary>
    public bool CachePanels { get => _ui.CachePanels; set => _ui.CachePanels = value; }
    /// <summary>Panel pictures kept now and their pixels.</summary>
    public int PanelPicturesKept => _ui.PanelPicturesKept;
    public int PanelPicturePixels => _ui.PanelPicturePixels;
    public int PanelPicturesMade => _ui.PanelPicturesMade;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Lower layer first, then lower order; at equal layer and order the larger z is farther away and
    /// drawn first; equal keys keep the order in which the scene was walked.
    /// </summary>
    internal static int Compare(DrawItem a, DrawItem b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer ? -1 : 1;
        if (a.Order != b.Order) return a.Order < b.Order ? -1 : 1;
        if (a.Z != b.Z) return a.Z > b.Z ? -1 : 1;
        return a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Sorts draw items in place in drawing order.</summary>
    internal static void Sort(List<DrawItem> items) => items.Sort(_byDrawOrder);

    public void Draw(World world, Letterbox box)
    {
        _ui.MakeWaitingPictures();
        var cam = world.MainCamera;
        var bg = cam != null && cam.IsAttached ? Colors.Straight(cam.Background) : RColor.Black;
        var clip = new ClipRect(box.OffsetX, box.OffsetY, box.Width, box.Height);
        int cw = (int)MathF.Ceiling(clip.W), ch = (int)MathF.Ceiling(clip.H);
        // A canvas that fills the window leaves no bars: clearing to its background saves filling it twice.
        bool fills = box.Scale > 0 && bg.A == 255 && clip.X <= 0 && clip.Y <= 0 && cw >= Raylib.GetRenderWidth() && ch >= Raylib.GetRenderHeight();
        Raylib.ClearBackground(fills ? bg : BarColor);
        if (box.Scale <= 0) return;
        if (!fills) Raylib.DrawRectangle((int)clip.X, (int)clip.Y, cw, ch, bg);
        clip.Begin();

        _ui.CollectCanvases(world);
        _ui.DrawCanvases(world, box, clip, behindWorld: true);
        if (cam != null && cam.IsAttached && cam.GameObject.ActiveInHierarchy) DrawSprites(world, cam, box, clip);
        _ui.DrawCanvases(world, box, clip, behindWorld: false);

        Raylib.EndBlendMode();
        ClipRect.End();
    }

    private void DrawSprites(World world, Camera cam, Letterbox box, ClipRect screen)
    {
        _items.Clear();
        _clips.Clear();
        _cam = cam;
        _box = box;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.Parent == null && r.GetComponent<Canvas>() == null) Collect(r, -1, null);
        }
        Sort(_items);

        float pxPerUnit = world.ScreenHeight / (2f * cam.OrthographicSize) * box.Scale;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        int drawn = 0, clipOn = -1;
        bool additive = false;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Clip != clipOn)
            {
                // Scissor changes flush the batch; the sort keeps a clipped layer together, so this is rare.
                clipOn = item.Clip;
                var rect = clipOn < 0 ? screen : _clips[clipOn];
                rect.Begin();
            }
            bool light = item.Renderer!.Sprite!.Art is SpriteArt { IsLight: true };
            _additive = light;
            if (light != additive)
            {
                // Light adds to the board under it; premultiplied textures add with (one, one).
                additive = light;
                Raylib.EndBlendMode();
                Raylib.BeginBlendMode(additive ? BlendMode.AddColors : BlendMode.AlphaPremultiply);
            }
            if (DrawSprite(item, cam, box, pxPerUnit)) drawn++;
        }
        if (additive)
        {
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        if (clipOn >= 0) screen.Begin();
        SpritesDrawn = drawn;
        _items.Clear();
    }

    private void Collect(GameObject node, int clip, string? clipLayer)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is BoardClip bc && bc.Enabled && bc.HasRect)
            {
                _clips.Add(WindowRect(node, bc.Min, bc.Max, _cam, _box));
                clip = _clips.Count - 1;
                clipLayer = bc.Layer;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not SpriteRenderer sr || !sr.Enabled || sr.Sprite == null) continue;
            var pos = node.Position;
            int c = clip >= 0 && string.Equals(sr.SortingLayer, clipLayer, StringComparison.Ordinal) ? clip : -1;
            _items.Add(new DrawItem(sr, sr.LayerIndex, sr.SortingOrder, pos.Z, _items.Count, pos, c));
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], clip, clipLayer);
    }

    /// <summary>The window rectangle covered by a box in a node's own space (the node may be moved and scaled, not turned).</summary>
    internal static ClipRect WindowRect(GameObject node, Vector2 min, Vector2 max, Camera cam, Letterbox box)
    {
        var a = box.LogicalToWindow(cam.WorldToScreen(node.TransformPoint(new Vector3(min, 0))));
        var b = box.LogicalToWindow(cam.WorldToScreen(node.TransformPoint(new Vector3(max, 0))));
        float l = MathF.Min(a.X, b.X), t = MathF.Min(a.Y, b.Y);
        var r = new ClipRect(l, t, MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y));
        return r.Intersect(box.OffsetX, box.OffsetY, box.Width, box.Height);
    }

    private bool DrawSprite(in DrawItem item, Camera cam, Letterbox box, float pxPerUnit)
    {
        var sr = item.Renderer!;
        var go = sr.GameObject;
        var sprite = sr.Sprite!;
        float alpha = go.AnimAlpha * sr.Color.A;
        if (alpha <= 0.002f) return false;

        var pos = item.Position;
        var offset = go.AnimOffset;
        var drawOffset = sr.DrawOffset;
        if (offset != Vector2.Zero || drawOffset != Vector2.Zero)
        {
            // The draw offset is in the object's own frame; the animation offset in its parent's.
            float rad = go.LocalRotation * MathF.PI / 180f;
            float ox = drawOffset.X * go.LocalScale.X, oy = drawOffset.Y * go.LocalScale.Y;
            var own = new Vector2(ox * MathF.Cos(rad) - oy * MathF.Sin(rad), ox * MathF.Sin(rad) + oy * MathF.Cos(rad));
            var local = go.LocalPosition + new Vector3(offset + own, 0);
            pos = go.Parent?.TransformPoint(local) ?? local;
        }
        var size = sr.DrawSize ?? sprite.Size;
        var scale = go.LossyScale * go.AnimScale;
        float w = size.X * scale.X * pxPerUnit, h = size.Y * scale.Y * pxPerUnit;
        if (w == 0 || h == 0) return false;

        var centre = box.LogicalToWindow(cam.WorldToScreen(pos));
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        float reach = (aw + ah) * 0.75f;
        if (centre.X + reach < box.OffsetX || centre.X - reach > box.OffsetX + box.Width ||
            centre.Y + reach < box.OffsetY || centre.Y - reach > box.OffsetY + box.Height) return false;

        var tex = _textures.Get(sprite);
        var src = new Rectangle(0, 0, w < 0 ? -tex.Width : tex.Width, h < 0 ? -tex.Height : tex.Height);
        var dest = new Rectangle(centre.X, centre.Y, aw, ah);
        // The world turns counter-clockwise with y up; the screen turns clockwise with y down.
        float degrees = -(go.Rotation + go.AnimRotation);
        Raylib.DrawTexturePro(tex, src, dest, new Vector2(aw / 2f, ah / 2f), degrees, Colors.Premultiplied(sr.Color, go.AnimAlpha));
        DrawLog.Quad(tex, src, dest, new Vector2(aw / 2f, ah / 2f), degrees, Colors.Premultiplied(sr.Color, go.AnimAlpha), _additive);
        return true;
    }
}

/// <summary>A scissor rectangle in window pixels; nested clips intersect with the one they sit in.</summary>
internal readonly record struct ClipRect(float X, float Y, float W, float H)
{
    public ClipRect Intersect(float x, float y, float w, float h)
    {
        float l = MathF.Max(X, x), t = MathF.Max(Y, y);
        float r = MathF.Min(X + W, x + w), b = MathF.Min(Y + H, y + h);
        return new ClipRect(l, t, MathF.Max(0, r - l), MathF.Max(0, b - t));
    }

    public void Begin()
    {
        int x = (int)MathF.Floor(X), y = (int)MathF.Floor(Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(X + W) - x), Math.Max(0, (int)MathF.Ceiling(Y + H) - y));
    }

    public static void End() => Raylib.EndScissorMode();
}
