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

/// <summary>A sorted sprite placed in the window: its texture, the quad it lands on and the box that quad covers.</summary>
internal readonly record struct PlacedSprite(Texture2D Texture, Rectangle Source, Rectangle Dest, float Degrees, RColor Tint, float Left, float Top, float Right, float Bottom)
{
    /// <summary>Nothing to draw: culled, clear or of no size.</summary>
    public static readonly PlacedSprite None = default;
    public bool Visible => Dest.Width > 0;
}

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
    private readonly List<PlacedSprite> _placed = new(512);
    private readonly PictureGroups _groups = new();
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
        _placed.Clear();
        for (int i = 0; i < _items.Count; i++) _placed.Add(Place(_items[i], cam, box, pxPerUnit));
        GroupByPicture(_items, _placed, _groups);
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
            if (DrawSprite(_placed[i])) drawn++;
        }
        if (additive)
        {
            Raylib.EndBlendMode();
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        }
        if (clipOn >= 0) screen.Begin();
        SpritesDrawn = drawn;
        _items.Clear();
        _placed.Clear();
    }

    // Runs longer than this are drawn as they sort: checking them would cost more than the state changes it saves.
    private const int MostGrouped = 256;
    // Quads that share an edge are not taken to overlap for the rounding of their corners.
    private const float Touching = 0.01f;

    /// <summary>
    /// Sprites that sort equal (one layer, order, depth and clip) are drawn in scene order; when none of them covers
    /// another of a different picture, that order cannot show, and they are drawn grouped by picture instead, in the
    /// order each picture first comes. The board's cells alternate two pictures: every change of texture is a new
    /// state that the software rasteriser stores with the frame it is building, so a checkerboard cost one a cell.
    /// Reorders <paramref name="items"/> and <paramref name="placed"/> together.
    /// </summary>
    internal static void GroupByPicture(List<DrawItem> items, List<PlacedSprite> placed, PictureGroups scratch)
    {
        for (int start = 0; start < items.Count;)
        {
            int end = start + 1;
            while (end < items.Count && SameSlot(items[start], items[end])) end++;
            if (end - start > 2 && end - start <= MostGrouped) Group(items, placed, start, end, scratch);
            start = end;
        }
    }

    private static bool SameSlot(in DrawItem a, in DrawItem b) => a.Layer == b.Layer && a.Order == b.Order && a.Z == b.Z && a.Clip == b.Clip;

    private static void Group(List<DrawItem> items, List<PlacedSprite> placed, int start, int end, PictureGroups scratch)
    {
        // Nothing to gain unless some picture comes again after another one.
        var order = scratch.Order;
        order.Clear();
        int changes = 0;
        for (int i = start; i < end; i++)
        {
            uint id = placed[i].Texture.Id;
            if (i > start && id != placed[i - 1].Texture.Id) changes++;
            bool seen = false;
            for (int k = 0; k < order.Count && !seen; k++) seen = order[k] == id;
            if (!seen) order.Add((int)id);
        }
        if (changes + 1 <= order.Count) return;
        for (int i = start; i < end; i++)
        {
            var a = placed[i];
            if (!a.Visible) continue;
            for (int j = i + 1; j < end; j++)
            {
                var b = placed[j];
                if (!b.Visible || b.Texture.Id == a.Texture.Id) continue;
                if (MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) > Touching && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Top, b.Top) > Touching) return;
            }
        }
        // A stable grouping: each picture's sprites in their order, the pictures in the order they first come.
        var itemRun = scratch.Items;
        var placedRun = scratch.Placed;
        itemRun.Clear();
        placedRun.Clear();
        foreach (int id in order)
            for (int j = start; j < end; j++)
            {
                if (placed[j].Texture.Id != (uint)id) continue;
                itemRun.Add(items[j]);
                placedRun.Add(placed[j]);
            }
        for (int k = 0; k < itemRun.Count; k++)
        {
            items[start + k] = itemRun[k];
            placed[start + k] = placedRun[k];
        }
    }

    /// <summary>Lists reused by <see cref="GroupByPicture"/> from frame to frame.</summary>
    internal sealed class PictureGroups
    {
        public readonly List<int> Order = new(16);
        public readonly List<DrawItem> Items = new(MostGrouped);
        public readonly List<PlacedSprite> Placed = new(MostGrouped);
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

    private PlacedSprite Place(in DrawItem item, Camera cam, Letterbox box, float pxPerUnit)
    {
        var sr = item.Renderer!;
        var go = sr.GameObject;
        var sprite = sr.Sprite!;
        float alpha = go.AnimAlpha * sr.Color.A;
        if (alpha <= 0.002f) return PlacedSprite.None;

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
        if (w == 0 || h == 0) return PlacedSprite.None;

        var centre = box.LogicalToWindow(cam.WorldToScreen(pos));
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        float reach = (aw + ah) * 0.75f;
        if (centre.X + reach < box.OffsetX || centre.X - reach > box.OffsetX + box.Width ||
            centre.Y + reach < box.OffsetY || centre.Y - reach > box.OffsetY + box.Height) return PlacedSprite.None;

        var tex = _textures.Get(sprite);
        var src = new Rectangle(0, 0, w < 0 ? -tex.Width : tex.Width, h < 0 ? -tex.Height : tex.Height);
        var dest = new Rectangle(centre.X, centre.Y, aw, ah);
        // The world turns counter-clockwise with y up; the screen turns clockwise with y down.
        float degrees = -(go.Rotation + go.AnimRotation);
        // The box the quad covers: its own when it is not turned, else the square its corners turn in.
        float hx = aw / 2f, hy = ah / 2f;
        if (degrees % 360f != 0f) hx = hy = MathF.Sqrt(hx * hx + hy * hy);
        return new PlacedSprite(tex, src, dest, degrees, Colors.Premultiplied(sr.Color, go.AnimAlpha), centre.X - hx, centre.Y - hy, centre.X + hx, centre.Y + hy);
    }

    private bool DrawSprite(in PlacedSprite p)
    {
        if (!p.Visible) return false;
        var origin = new Vector2(p.Dest.Width / 2f, p.Dest.Height / 2f);
        Raylib.DrawTexturePro(p.Texture, p.Source, p.Dest, origin, p.Degrees, p.Tint);
        DrawLog.Quad(p.Texture, p.Source, p.Dest, origin, p.Degrees, p.Tint, _additive);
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
