using System.Globalization;
using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>
/// Lays the map out once for every level file, then each frame shows only the chunks of map and scenery
/// near the view, so a frame costs the same with 60 markers as with 600.
/// </summary>
public sealed class MapView : Behaviour, ILevelMapView
{
    public GameObject Canvas = null!;
    public GameObject MainCamera = null!;
    public LevelsMap Map = null!;
    /// <summary>The layers' shares are divided by this; negative, so they trail the map like far scenery.</summary>
    public float ParallaxSmoothing = -10f;

    private readonly List<GameObject> _chunks = new();
    // The markers of each chunk, stepped only while their chunk is shown.
    private readonly List<List<MarkerEase>> _chunkEases = new();
    private readonly List<GameObject>[] _layerChunks = [new(), new(), new()];
    private readonly GameObject[] _layers = new GameObject[3];
    private (int first, int last) _shown = (0, -1);
    private readonly (int first, int last)[] _layerShown = [(0, -1), (0, -1), (0, -1)];
    private float _cam0;

    public int LevelCount { get; private set; }
    public bool IsLaidOut => LevelCount > 0;
    /// <summary>Nodes of map and scenery currently shown (for the flat-cost check).</summary>
    public int ShownChunks { get; private set; }
    /// <summary>Markers whose easing was stepped in the last frame (for the flat-cost check).</summary>
    public int SteppedMarkers { get; private set; }

    /// <summary>
    /// Screens beyond the view whose world pictures are wanted painted: a fling, the wheel or a page key never reach a
    /// picture its painter has not had frames for. Those once wanted are kept out to <see cref="KeepScreens"/>, so a
    /// scroll back and forth does not paint them again and again.
    /// </summary>
    public const float WantScreens = 1f, KeepScreens = 2.5f;
    /// <summary>Frames of the camera's recent speed looked ahead in its direction, on top of the screens.</summary>
    public const float LeadFrames = 30f;

    // The world pictures (land, blends, scenery) each chunk and each layer's world shows.
    private readonly List<Sprite[]> _chunkPictures = new();
    private readonly List<Sprite[]>[] _layerPictures = [new(), new(), new()];
    private readonly Near _wanted = new(), _kept = new();
    private float _lastY = float.NaN, _step;

    protected override void OnEnable()
    {
        if (!IsLaidOut) Layout();
        Canvas.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (Canvas.IsAlive()) Canvas.SetActive(false);
    }

    /// <summary>A level chosen on the map without its marker (tools and tests): the progress store opens its pre-play menu.</summary>
    public void SelectLevel(int level) => LevelsMap.RaiseLevelSelected(this, level);

    private int CountLevels()
    {
        var lm = LevelManager.THIS;
        int n = 0;
        while (n < MapScreen.MaxLevels && lm.LevelExists(n + 1)) n++;
        // The map always has level 1, so there is a highest open level; a missing file is reported when it is played.
        return Math.Max(1, n);
    }

    private void Layout()
    {
        int count = CountLevels();
        var root = GameObject;
        var path = new GameObject("Path", root, World).AddComponent(new MapPath { IsCurved = true });
        var chunksRoot = new GameObject("Chunks", root, World);
        int chunkCount = MapLayout.ChunkCount(count);
        for (int k = 0; k < chunkCount; k++)
        {
            var chunk = new GameObject("Chunk" + k.ToString(CultureInfo.InvariantCulture), chunksRoot, World);
            chunk.SetActive(false);
            _chunks.Add(chunk);
            _chunkEases.Add(new List<MarkerEase>());
            Land(chunk, k);
            if (k == 0) Land(chunk, -1);
        }
        for (int n = 1; n <= count; n++)
        {
            int k = Math.Min(chunkCount - 1, MapLayout.Chunk(MapLayout.Y(n)));
            var marker = MapMarkers.Build(_chunks[k], n);
            if (marker.GameObject.GetComponent<MarkerEase>() is { } ease) _chunkEases[k].Add(ease);
            path.Waypoints.Add(marker.PathPivot!);
        }
        Stones(path, count);
        Seams(count);
        Scenery(count);

        var pin = new GameObject("Character", root, World) { LocalPosition = new Vector3(MapLayout.X(1), MapLayout.Y(1), -1) };
        pin.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapPin), SortingOrder = 30, DrawOffset = new Vector2(0, 0.95f) });
        var mover = pin.AddComponent(new WaypointsMover { Path = path, Speed = 3.2f });
        var halo = new GameObject("Halo", pin, World) { LocalScale = new Vector3(0.75f, 0.5f, 1) };
        halo.AddComponent(new SpriteRenderer { Sprite = GameSprites.Glow, SortingOrder = 9, Color = Theme.Gold });
        pin.AddComponent(new PinBob { Halo = halo });
        Map.WaypointsMover = mover;
        Map.MapCamera!.Bounds = MapBounds.FromMinMax(new Vector2(-MapLayout.HalfWidth, MapLayout.Bottom), new Vector2(MapLayout.HalfWidth, MapLayout.Top(count)));
        LevelCount = count;
        foreach (var chunk in _chunks) _chunkPictures.Add(WorldPictures(chunk));
        for (int i = 0; i < 3; i++)
            foreach (var chunk in _layerChunks[i]) _layerPictures[i].Add(WorldPictures(chunk));
        Map.CollectLevels();
        Cull();
    }

    private static Sprite[] WorldPictures(GameObject node)
    {
        var found = new HashSet<Sprite>();
        void Walk(GameObject n)
        {
            foreach (var c in n.Components)
                if (c is SpriteRenderer { Sprite: { Art: SpriteArt { OfMapWorld: true } } sprite }) found.Add(sprite);
            foreach (var child in n.Children) Walk(child);
        }
        Walk(node);
        return found.ToArray();
    }

    /// <summary>The world pictures the map wants painted now: those of the view and <see cref="WantScreens"/> beyond, and further ahead as it scrolls.</summary>
    public IReadOnlySet<Sprite> WantedPictures => PicturesNear(_wanted, MainCamera.Position.Y, WantScreens, _step);

    /// <summary>The world pictures the map keeps once painted: out to <see cref="KeepScreens"/>.</summary>
    public IReadOnlySet<Sprite> KeptPictures => PicturesNear(_kept, MainCamera.Position.Y, KeepScreens, _step);

    /// <summary>The world pictures of the nodes shown with the camera at height y, the view grown by this many screens each way (tests).</summary>
    public IReadOnlySet<Sprite> PicturesNear(float y, float screens) => PicturesNear(new Near(), y, screens, 0);

    // A set made again only when the chunks it covers change, so a still or slow map allocates nothing.
    private sealed class Near
    {
        public readonly int[] Key = new int[8];
        public HashSet<Sprite> Set = new();
        public bool Made;
    }

    private IReadOnlySet<Sprite> PicturesNear(Near near, float y, float screens, float step)
    {
        if (!IsLaidOut) return near.Set;
        float screen = 2 * Map.MapCamera!.Camera.OrthographicSize;
        float lead = step * LeadFrames;
        float below = screen * screens + MathF.Max(0, -lead), above = screen * screens + MathF.Max(0, lead);
        Span<int> key = stackalloc int[8];
        Ranges(y, below, above, key);
        if (near.Made && key.SequenceEqual(near.Key)) return near.Set;
        var set = new HashSet<Sprite>();
        for (int k = key[0]; k <= key[1]; k++) set.UnionWith(_chunkPictures[k]);
        for (int i = 0; i < 3; i++)
            for (int w = key[2 + (2 * i)]; w <= key[3 + (2 * i)]; w++) set.UnionWith(_layerPictures[i][w]);
        key.CopyTo(near.Key);
        near.Set = set;
        near.Made = true;
        return set;
    }

    // The chunks shown (first, last) and each layer's worlds shown, with the view grown by these world units below and above.
    private void Ranges(float y, float below, float above, Span<int> into)
    {
        var cam = Map.MapCamera!.Camera;
        float half = cam.OrthographicSize + 1.6f;
        into[0] = Math.Max(0, MapLayout.Chunk(y - half - below));
        into[1] = Math.Min(_chunks.Count - 1, MapLayout.Chunk(y + half + above));
        for (int i = 0; i < 3; i++)
        {
            float k = Share(i);
            // A piece meant for height t is on screen while the camera is within reach / (1 - k) of t; the margins
            // are the camera's travel, so they are added as they are.
            float reach = (half + 3.5f) / (1 - k), down = reach + below, up = reach + above;
            into[2 + (2 * i)] = Math.Max(0, MapLayout.World(y - down));
            into[3 + (2 * i)] = Math.Min(_layerChunks[i].Count - 1, MapLayout.World(y + up));
        }
    }

    // A ground tile of the world it lies in; the tiles repeat as painted, so their patterns run on across the joins.
    private static void Land(GameObject chunk, int tile)
    {
        float y = (tile + 0.5f) * MapLayout.ChunkHeight;
        var go = new GameObject("Land", chunk, chunk.World) { LocalPosition = new Vector3(0, y, 5) };
        int style = MapLayout.Style(MapLayout.World(y));
        go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapLand, style), SortingOrder = 0 });
    }

    // Stepping stones along the curve between markers, kept clear of the markers themselves.
    private void Stones(MapPath path, int count)
    {
        const float spacing = 0.3f, clear = 0.7f;
        for (int n = 1; n < count; n++)
        {
            Vector2 a = MapLayout.At(Math.Max(1, n - 1)), b = MapLayout.At(n), c = MapLayout.At(n + 1), d = MapLayout.At(Math.Min(count, n + 2));
            float length = Vector2.Distance(b, c) * 1.15f;
            int steps = Math.Max(2, (int)(length / spacing));
            var chunk = _chunks[Math.Min(_chunks.Count - 1, MapLayout.Chunk(b.Y))];
            for (int i = 1; i < steps; i++)
            {
                var p = SplineCurve.Point(a, b, c, d, i / (float)steps);
                if (Vector2.Distance(p, b) < clear || Vector2.Distance(p, c) < clear) continue;
                var go = new GameObject("Stone", chunk, World) { LocalPosition = new Vector3(p, 2) };
                go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapStone), SortingOrder = 5 });
            }
        }
        _ = path;
    }

    // A bank of cloud where one world gives way to the next.
    private void Seams(int count)
    {
        for (int w = 1; w * MapLayout.WorldHeight < MapLayout.Top(count); w++)
        {
            float y = w * MapLayout.WorldHeight;
            var chunk = _chunks[Math.Min(_chunks.Count - 1, MapLayout.Chunk(y))];
            // Its faded top reaches one unit into the upper world, its solid band sits on the border.
            var blend = new GameObject("Blend", chunk, World) { LocalPosition = new Vector3(0, y - 1.25f, 4.8f) };
            blend.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapBlend, MapLayout.Style(w)), SortingOrder = 0 });
            for (int i = -1; i <= 1; i++)
            {
                var go = new GameObject("Seam", chunk, World) { LocalPosition = new Vector3(i * 3.2f, y + ((i & 1) * 0.6f), 4) };
                go.LocalScale = new Vector3(i == 0 ? -1.1f : 1.1f, 1.1f, 1);
                go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapScenery, MapLayout.Style(w) * 3), SortingOrder = 4, Color = Color.White.WithAlpha(0.85f) });
            }
        }
    }

    // Three layers that trail the map at different speeds: far peaks, near hills, drifting clouds.
    private void Scenery(int count)
    {
        _cam0 = MainCamera.Position.Y;
        int worlds = MapLayout.World(MapLayout.Top(count)) + 1;
        (int layer, float spacing, float scale, float alpha)[] kinds = [(0, 7f, 0.9f, 0.34f), (1, 9f, 1f, 0.95f), (2, 11f, 1.1f, 0.7f)];
        for (int i = 0; i < 3; i++)
        {
            var layerNode = new GameObject("Scenery" + i.ToString(CultureInfo.InvariantCulture), GameObject, World);
            _layers[i] = layerNode;
            float k = Share(i);
            var (layer, spacing, scale, alpha) = kinds[i];
            for (int w = 0; w < worlds; w++)
            {
                var chunk = new GameObject("World" + w.ToString(CultureInfo.InvariantCulture), layerNode, World);
                chunk.SetActive(false);
                _layerChunks[i].Add(chunk);
                int style = MapLayout.Style(w);
                int j = 0;
                for (float t = (w * MapLayout.WorldHeight) + (spacing / 2); t < (w + 1) * MapLayout.WorldHeight; t += spacing, j++)
                {
                    // Placed where it is seen as the camera passes height t.
                    float e = ((1 - k) * t) + (k * _cam0);
                    float x = (j % 2 == 0 ? -1.6f : 1.6f) * (layer == 0 ? 1f : 0.5f);
                    var go = new GameObject("Piece", chunk, World) { LocalPosition = new Vector3(x, e, 4.5f - layer) };
                    go.LocalScale = new Vector3(j % 2 == 0 ? scale : -scale, scale, 1);
                    go.AddComponent(new SpriteRenderer { Sprite = GameSprites.Of(ArtKind.MapScenery, (style * 3) + layer), SortingOrder = 3 - layer, Color = Color.White.WithAlpha(alpha) });
                }
            }
        }
        MainCamera.AddComponent(new CameraParallaxing { backgrounds = _layers, smoothing = ParallaxSmoothing });
    }

    /// <summary>How far layer i trails the map: the share of the camera's step it moves along with it.</summary>
    private float Share(int i) => -((2 * i) + 1) / ParallaxSmoothing;

    protected override void LateUpdate()
    {
        Cull();
        int stepped = 0;
        for (int k = _shown.first; k <= _shown.last; k++)
        {
            var eases = _chunkEases[k];
            for (int i = 0; i < eases.Count; i++) eases[i].Step();
            stepped += eases.Count;
        }
        SteppedMarkers = stepped;
    }

    private void Cull()
    {
        float y = MainCamera.Position.Y;
        // The camera's recent speed, for the pictures wanted ahead of it: the fastest step of late, fading, so a page
        // key's still frames between its steps keep the look-ahead. A jump (the map opened at a level) is no scroll.
        float step = float.IsNaN(_lastY) ? 0 : y - _lastY;
        if (MathF.Abs(step) > 2 * Map.MapCamera!.Camera.OrthographicSize * 3) step = 0;
        _step = MathF.Abs(step) >= MathF.Abs(_step) * 0.9f || MathF.Sign(step) == -MathF.Sign(_step) ? step : _step * 0.9f;
        if (MathF.Abs(_step) < 0.01f) _step = 0;
        _lastY = y;
        Span<int> r = stackalloc int[8];
        Ranges(y, 0, 0, r);
        int shown = Toggle(_chunks, ref _shown, r[0], r[1]);
        for (int i = 0; i < 3; i++) shown += Toggle(_layerChunks[i], ref _layerShown[i], r[2 + (2 * i)], r[3 + (2 * i)]);
        ShownChunks = shown;
    }

    private static int Toggle(List<GameObject> nodes, ref (int first, int last) shown, int first, int last)
    {
        if (shown.first != first || shown.last != last)
        {
            for (int i = shown.first; i <= shown.last; i++)
                if (i < first || i > last) nodes[i].SetActive(false);
            for (int i = first; i <= last; i++)
                if (i < shown.first || i > shown.last) nodes[i].SetActive(true);
            shown = (first, last);
        }
        return Math.Max(0, last - first + 1);
    }
}
