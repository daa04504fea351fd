using System.Diagnostics;
using Glint.Platform;

namespace Glint.Desktop.Hosting;

/// <summary>Frame lengths of a window mode, kept to name the median and the slow end in the log when it ends.</summary>
internal sealed class FrameTimes(string what)
{
    private readonly List<double> _ms = new(1 << 16);
    private long _last;

    public void Tick()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last != 0 && _ms.Count < _ms.Capacity) _ms.Add((now - _last) * 1000.0 / Stopwatch.Frequency);
        _last = now;
    }

    /// <summary>The time the mode was away (playing a level) is not one of its frames.</summary>
    public void Skip() => _last = 0;

    public void Report()
    {
        if (_ms.Count < 10) return;
        var s = _ms.ToArray();
        Array.Sort(s);
        double At(double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        Log.Info(FormattableString.Invariant($"{what} frames: {s.Length}, median {At(0.5):0.00} ms, 95th {At(0.95):0.00} ms, 99th {At(0.99):0.00} ms, longest {s[^1]:0.00} ms"));
    }
}
