using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

/// <summary>
/// The pieces' slow squash and stretch, all of them stepped by this one behaviour at each fixed step instead of a
/// routine per piece. A piece's motion starts after the fixed step it was asked in and stops when the piece is
/// disabled or destroyed, as its own routine would.
/// </summary>
public sealed class IdleMotion : Behaviour
{
    static IdleMotion() => World.OwnsStatic("IdleMotion.Instance", () => Instance = null);

    /// <summary>The board's driver; null before the scene has one (a piece then runs its own routine).</summary>
    public static IdleMotion? Instance { get; private set; }

    private struct Track
    {
        public Item Piece;
        public int Generation;
        public long StartedAt;
        public float Dest1, Dest2, Speed;
        public bool Shrinking;
    }

    private Track[] _tracks = new Track[128];
    private int _count;

    /// <summary>Pieces in motion (tests read it).</summary>
    public int Count => _count;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal void Add(Item piece, float dest1, float dest2, float speed)
    {
        if (_count == _tracks.Length) Array.Resize(ref _tracks, _count * 2);
        _tracks[_count++] = new Track
        {
            Piece = piece, Generation = piece.IdleGeneration, StartedAt = World.Time.FixedStepCount,
            Dest1 = dest1, Dest2 = dest2, Speed = speed, Shrinking = true,
        };
    }

    protected override void FixedUpdate()
    {
        var time = World.Time;
        long step = time.FixedStepCount;
        float dt = time.FixedDeltaTime;
        int kept = 0;
        // Tracks added during the pass wait for the next step, as a routine started now would.
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            ref var t = ref _tracks[i];
            var piece = t.Piece;
            if (t.Generation != piece.IdleGeneration || !piece.IsAttached) continue;
            if (t.StartedAt < step) Advance(ref t, piece, dt);
            if (kept != i) _tracks[kept] = t;
            kept++;
        }
        // Keep what was added while stepping, then forget the rest.
        for (int i = n; i < _count; i++) _tracks[kept++] = _tracks[i];
        Array.Clear(_tracks, kept, _count - kept);
        _count = kept;
    }

    private void Advance(ref Track t, Item piece, float fixedDelta)
    {
        // Reduced motion: the piece rests at its own scale; its track is kept, so the motion comes back as it was.
        if (World.ReducedMotion)
        {
            Item.Rest(piece, t.Dest2);
            return;
        }
        float step = fixedDelta * t.Speed;
        if (t.Shrinking)
        {
            if (piece.xScale > t.Dest1) { piece.xScale -= step; piece.yScale += step; }
            if (piece.xScale <= t.Dest1) t.Shrinking = false;
        }
        else
        {
            if (piece.xScale < t.Dest2) { piece.xScale += step; piece.yScale -= step; }
            if (piece.xScale >= t.Dest2) t.Shrinking = true;
        }
        piece.GameObject.LocalScale = new Vector3(piece.xScale, piece.yScale, 1);
    }
}
