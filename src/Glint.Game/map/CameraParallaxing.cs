/*
 * Moves map scenery and the map itself vertically, through two behaviours that hold no state in
 * common. CameraParallaxing sits on the camera's own object: after the frame's updates it compares
 * that object's position with the one it kept last and shifts the layers' local Y by the
 * difference. Drag works only while the game status is Map: a press stores an offset, holding
 * moves the object and records a velocity, and release lets that velocity run out.
 */
using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>Moves background layers as its camera moves, each layer by its own share of the camera's step.</summary>
public sealed class CameraParallaxing : Behaviour
{
    public GameObject[] backgrounds = [];
    public float[] parallaxScales = [];
    /// <summary>Divides every layer's share; a negative value makes the layers trail the map like far scenery.</summary>
    public float smoothing = 1f;
    private Vector3 previousCameraPosition;

    /// <summary>
    /// Needs backgrounds filled beforehand, and replaces any scales already set: three layers get
    /// 1, 3 and 5.
    /// </summary>
    protected override void Awake()
    {
        previousCameraPosition = GameObject.Position;
        parallaxScales = new float[backgrounds.Length];
        for (int i = 0; i < parallaxScales.Length; i++) parallaxScales[i] = (2 * i) + 1;
    }

    protected override void LateUpdate()
    {
        var cam = GameObject.Position;
        if (cam == previousCameraPosition) return;
        for (int i = 0; i < parallaxScales.Length; i++)
        {
            // Camera Y going from 2 to 3 with scale 3 gives -3 at smoothing 1, but +0.3 at
            // smoothing -10.
            float dy = (previousCameraPosition.Y - cam.Y) * (parallaxScales[i] / smoothing);
            var layer = backgrounds[i];
            var p = layer.LocalPosition;
            layer.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
        }
        previousCameraPosition = cam;
    }
}

/// <summary>Drags an object up and down with the pointer, within limits, and lets it coast after release.</summary>
public sealed class Drag : Behaviour
{
    private Vector3 _screenPoint, _offset, _curScreenPoint, _curPosition, _velocity;
    private bool _underInertia;
    private float _time;

    public Camera Camera = null!;
    public float SmoothTime = 0.5f;
    public float sensitivity = 0.5f;
    public float inersiaVelocity = 0.5f;
    public Vector2 minDistance, maxDiatance;

    public bool UnderInertia => _underInertia;

    protected override void Update()
    {
        if (LevelManager.THIS == null || LevelManager.THIS.gameStatus != GameState.Map) return;
        var input = World.Input;
        Clamp();
        if (input.PrimaryDown)
        {
            var s = Camera.WorldToScreen(GameObject.Position);
            _screenPoint = new Vector3(s, GameObject.Position.Z);
            // Uses the same scaled pointer Y as the held branch, so the object doesn't jump when
            // dragging begins.
            _offset = GameObject.Position - WorldPoint(new Vector3(_screenPoint.X, -sensitivity * input.PointerScreen.Y, _screenPoint.Z));
            _curPosition = GameObject.Position;
            _underInertia = false;
        }
        else if (input.PrimaryHeld)
        {
            _curScreenPoint = new Vector3(_screenPoint.X, -sensitivity * input.PointerScreen.Y, _screenPoint.Z);
            var next = WorldPoint(_curScreenPoint) + _offset;
            // A distance per update, not per second: a 0.4 step at 0.5 coasts by 0.2.
            _velocity = (next - _curPosition) * inersiaVelocity;
            _curPosition = next;
            GameObject.Position = next;
            Clamp();
        }
        if (input.PrimaryUp) _underInertia = true;
        var y = GameObject.Position.Y;
        // Strict bounds, so an object resting on a limit doesn't coast.
        if (y > minDistance.Y && y < maxDiatance.Y && _underInertia && _time <= SmoothTime)
        {
            GameObject.Position += _velocity;
            // The first coasting step keeps full speed, since _time is 0; braking then strengthens
            // as it grows.
            _velocity = Vector3.Lerp(_velocity, Vector3.Zero, _time);
            _time += Time.DeltaTime;
        }
        else
        {
            _underInertia = false;
            _time = 0;
        }
    }

    private Vector3 WorldPoint(Vector3 screen)
    {
        var w = Camera.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(w.X, w.Y, screen.Z);
    }

    private void Clamp()
    {
        var p = GameObject.Position;
        // Math.Clamp throws when max is below min; here the minimum wins instead.
        float y = Math.Clamp(p.Y, minDistance.Y, MathF.Max(minDistance.Y, maxDiatance.Y));
        if (y != p.Y) GameObject.Position = new Vector3(p.X, y, p.Z);
    }
}
