using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>
/// The waypoints the player's marker walks along, straight or as a smooth curve through them. Named apart
/// from System.IO.Path, which every file of the game would otherwise see twice.
/// </summary>
public sealed class MapPath : Behaviour
{
    public List<GameObject> Waypoints = new();
    public bool IsCurved;
    public Color GizmosColor = Color.White;
    public float GizmosRadius = 10f;

    /// <summary>The four control points of the segment that starts at <paramref name="baseInd"/>, kept on the path.</summary>
    public int[] GetSplinePointIndexes(int baseInd, bool isForwardDirection)
    {
        int d = isForwardDirection ? 1 : -1;
        int last = Waypoints.Count - 1;
        return
        [
            Math.Clamp(baseInd - d, 0, last),
            Math.Clamp(baseInd, 0, last),
            Math.Clamp(baseInd + d, 0, last),
            Math.Clamp(baseInd + (2 * d), 0, last),
        ];
    }

    /// <summary>Straight distance from waypoint <paramref name="startInd"/> to the next one (the last wraps to the first).</summary>
    public float GetLength(int startInd)
    {
        var a = Waypoints[startInd].Position;
        var b = Waypoints[(startInd + 1) % Waypoints.Count].Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}

/// <summary>One uniform Catmull-Rom segment: it runs from the second control point to the third.</summary>
public sealed class SplineCurve
{
    private readonly Vector2[] _points = new Vector2[4];

    public void ApplyPoints(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        _points[0] = p1;
        _points[1] = p2;
        _points[2] = p3;
        _points[3] = p4;
    }

    public Vector2 GetPoint(float t) => Point(_points[0], _points[1], _points[2], _points[3], t);

    public static Vector2 Point(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2 * b) + ((c - a) * t) + (((2 * a) - (5 * b) + (4 * c) - d) * t2) + (((3 * b) - a - (3 * c) + d) * t3));
    }
}

/// <summary>Walks its object from one waypoint of a path to another, one waypoint at a time.</summary>
public sealed class WaypointsMover : Behaviour
{
    private int _nextInd;
    private int _finishInd;
    private Action? _finishedAction;
    private readonly SplineCurve _splineCurve = new();
    private float _splineT;
    private float _partTime;
    private bool _isRunning;
    private bool _isForwardDirection;

    public MapPath Path = null!;
    /// <summary>World units per second.</summary>
    public float Speed = 6f;

    public bool IsRunning => _isRunning;
    public int NextIndex => _nextInd;

    /// <summary>Called with each waypoint index as the marker reaches it.</summary>
    public event Action<int>? WaypointReached;

    public void Move(GameObject from, GameObject to, Action? finishedAction)
    {
        if (_isRunning) return;
        _finishedAction = finishedAction;
        _nextInd = Path.Waypoints.IndexOf(from);
        _finishInd = Path.Waypoints.IndexOf(to);
        if (_nextInd < 0 || _finishInd < 0) throw new ArgumentException("both ends of a walk must be waypoints of the path");
        _isForwardDirection = _nextInd < _finishInd;
        GameObject.Position = At(from.Position);
        _splineT = 0;
        _isRunning = true;
        TakeNextWaypoint();
    }

    protected override void Update()
    {
        if (!_isRunning) return;
        if (Path.IsCurved) CurveStep();
        else LinearStep();
    }

    private void TakeNextWaypoint()
    {
        WaypointReached?.Invoke(_nextInd);
        if (_nextInd == _finishInd)
        {
            _isRunning = false;
            // Stand on the target itself: the segment just finished ends there.
            GameObject.Position = At(Path.Waypoints[_finishInd].Position);
            _finishedAction?.Invoke();
            return;
        }
        _nextInd += _isForwardDirection ? 1 : -1;
        if (Path.IsCurved) PrepareSegment();
    }

    private void PrepareSegment()
    {
        int count = Path.Waypoints.Count;
        int d = _isForwardDirection ? 1 : -1;
        int baseInd = (_nextInd - d + count) % count;
        var idx = Path.GetSplinePointIndexes(baseInd, _isForwardDirection);
        _splineCurve.ApplyPoints(P(idx[0]), P(idx[1]), P(idx[2]), P(idx[3]));
        int start = _isForwardDirection ? (_nextInd - 1 + count) % count : _nextInd % count;
        _partTime = Path.GetLength(start) / Speed;
    }

    private Vector2 P(int i)
    {
        var p = Path.Waypoints[i].Position;
        return new Vector2(p.X, p.Y);
    }

    private Vector3 At(Vector3 p) => new(p.X, p.Y, GameObject.Position.Z);

    private void LinearStep()
    {
        var target = Path.Waypoints[_nextInd].Position;
        var cur = GameObject.Position;
        var to = new Vector2(target.X - cur.X, target.Y - cur.Y);
        float dist = to.Length();
        float step = Speed * Time.DeltaTime;
        if (dist > step)
        {
            var move = to / dist * step;
            GameObject.Position = new Vector3(cur.X + move.X, cur.Y + move.Y, cur.Z);
        }
        else
        {
            GameObject.Position = At(target);
            TakeNextWaypoint();
        }
    }

    private void CurveStep()
    {
        _splineT += _partTime > 0 ? Time.DeltaTime / _partTime : 2f;
        if (_splineT > 1f)
        {
            _splineT = 0;
            TakeNextWaypoint();
            if (!_isRunning) return;
        }
        var p = _splineCurve.GetPoint(_splineT);
        GameObject.Position = new Vector3(p.X, p.Y, GameObject.Position.Z);
    }
}
