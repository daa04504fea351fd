using Glint.Platform;

namespace Glint.Game;

/// <summary>The camera behaviour that scrolls the level map.</summary>
public sealed class MapCamera : Behaviour
{
    static MapCamera() => World.OwnsStatic("MapCamera.Instance", () => Instance = null);

    public static MapCamera? Instance;

    public bool scrollEnabled = true;

    protected override void Awake() => Instance = this;
}

/// <summary>
/// The map's own level buttons: a tap on them is a tap on the map although they are interface
/// elements, which otherwise keep a tap from reaching the map. The scene's map view provides it.
/// </summary>
public interface ILevelMapView;
