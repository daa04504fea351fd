/*
 * Keeps a pulsing ring on the marker of the level chosen with the arrow keys: Build makes the ring
 * once, hidden, and each LateUpdate shows, moves and scales it from MapKeys and the game status.
 */
using System.Numerics;
using Glint.Game.Art;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>A breathing ring under the level marker the arrow keys stand on.</summary>
public sealed class MapKeysView : Behaviour
{
    private MapKeys? _keys;
    private SpriteRenderer? _ring;

    public static void Build(GameObject map, MapKeys keys)
    {
        var w = map.World;
        var ring = new GameObject("KeyRing", map, w);
        var marker = GameSprites.Of(ArtKind.MapMarker, 0);
        var view = map.AddComponent<MapKeysView>();
        view._keys = keys;
        // Over the marker and wider than it: a frame round it.
        view._ring = ring.AddComponent(new SpriteRenderer { Sprite = GameSprites.Selection, SortingOrder = 17, Color = Theme.Focus, DrawSize = marker.Size * 1.6f, Enabled = false });
    }

    protected override void LateUpdate()
    {
        var keys = _keys!;
        // A Level of zero or less, or no map, leaves this null, and a null marker hides the ring.
        var marker = keys.Level > 0 ? keys.Map?.GetLevel(keys.Level) : null;
        bool show = marker != null && LevelManager.THIS?.gameStatus == GameState.Map;
        _ring!.Enabled = show;
        if (!show) return;
        var p = marker!.GameObject.Position;
        _ring.GameObject.Position = new Vector3(p.X, p.Y, p.Z + 0.01f);
        // The scale swings between 0.96 and 1.04, about once every 1.6 seconds of unscaled time.
        float pulse = 1f + 0.04f * MathF.Sin(World.Time.UnscaledTime * 4f);
        _ring.GameObject.LocalScale = new Vector3(pulse, pulse, 1);
    }
}
