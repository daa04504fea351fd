namespace Glint.Platform;

/// <summary>Draws a sprite at its object's transform. Sorted by layer, then order, then depth (larger z behind).</summary>
public sealed class SpriteRenderer : Component
{
    public static readonly string[] SortingLayers = { "Default", "Board", "Pieces", "Effects", "UI" };

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    private string _sortingLayer = "Default";
    private int _layerIndex;

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            // Looked up once here rather than for every sprite of every frame.
            int i = Array.IndexOf(SortingLayers, value);
            _layerIndex = i < 0 ? 0 : i;
        }
    }
    public int SortingOrder { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>Stretch a sprite to this world size instead of its own (for tiled backgrounds and bars).</summary>
    public System.Numerics.Vector2? DrawSize { get; set; }
    /// <summary>Draw the picture this far from the object's origin, in the object's own units.</summary>
    public System.Numerics.Vector2 DrawOffset { get; set; }

    public int LayerIndex => _layerIndex;
}
