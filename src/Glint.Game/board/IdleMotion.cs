using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

/// <summary>
/// The pieces' slow squash and stretch. A piece's scale is a function of the fixed steps since its motion started
/// (and its own random speed), worked out by the piece's transform when it is read, at most once a step: nothing
/// is stepped per piece, so a still board costs the same whatever its size. The motion starts after the fixed step
/// it was asked in and stops, where it is, when the piece is disabled or destroyed.
/// </summary>
public sealed class IdleMotion : Behaviour
{
    static IdleMotion() => World.OwnsStatic("IdleMotion.Instance", () => Instance = null);

    /// <summary>The board's driver; null before the scene has one (a piece then runs its own routine).</summary>
    [field: ThreadStatic] public static IdleMotion? Instance { get; private set; }

    /// <summary>How far below its own scale a piece squashes.</summary>
    internal const float Depth = 0.05f;

    // The pieces started, with the start each was at then; stale entries are dropped when counted or when full.
    private (Item Piece, int Serial)[] _started = new (Item, int)[128];
    private int _count;
    private bool _calm;

    /// <summary>The last fixed step under reduced motion: the pieces come back from their own scale after it.</summary>
    internal long CalmEnd { get; private set; } = long.MinValue;

    /// <summary>Pieces in motion (tests read it).</summary>
    public int Count
    {
        get { Compact(); return _count; }
    }

    /// <summary>Reduced motion is on, or was at the last fixed step (it holds the pieces until a step sees it off).</summary>
    internal bool Calm => _calm || World.ReducedMotion;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // Only the setting is watched here, once a step; the pieces are left alone.
    protected override void FixedUpdate()
    {
        bool calm = World.ReducedMotion;
        if (calm == _calm) return;
        _calm = calm;
        if (!calm) CalmEnd = World.Time.FixedStepCount - 1;
    }

    internal void Add(Item piece, int serial)
    {
        if (_count == _started.Length)
        {
            Compact();
            if (_count == _started.Length) Array.Resize(ref _started, _count * 2);
        }
        _started[_count++] = (piece, serial);
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = _started[i];
            if (!e.Piece.IsAttached || !e.Piece.IdleMoving(e.Serial)) continue;
            _started[kept++] = e;
        }
        Array.Clear(_started, kept, _count - kept);
        _count = kept;
    }

    /// <summary>
    /// How far below its top a piece is after <paramref name="steps"/> steps of <paramref name="perStep"/>: down to
    /// the depth, then back up, over and over, as the stepped motion went.
    /// </summary>
    internal static float Offset(long steps, float perStep, float depth)
    {
        if (steps <= 0 || perStep <= 0) return 0;
        long down = Math.Max(1, (long)MathF.Ceiling(depth / perStep));
        long r = steps % (2 * down);
        return perStep * (r <= down ? r : 2 * down - r);
    }

    internal static Vector3 Scale(float top, float y, float offset) => new(top - offset, y + offset, 1);
}
