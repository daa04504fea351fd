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
