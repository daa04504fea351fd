using Glint.Platform;

namespace Glint.Tests.Support;

/// <summary>
/// What a player sees move: a fingerprint of every shown object's place, size, turn and fade, its picture and
/// its text. Two frames with the same fingerprint look the same; a run of them is a still screen.
/// </summary>
public static class Stillness
{
    public static long Fingerprint(World world)
    {
        long h = 17;
        foreach (var root in world.Roots) Add(root, ref h);
        return h;
    }

    private static void Add(GameObject go, ref long h)
    {
        if (!go.ActiveSelf) return;
        var p = go.Position;
        var s = go.LossyScale;
        Mix(ref h, Q(p.X), Q(p.Y), Q(s.X), Q(s.Y), Q(go.Rotation), Q(go.AnimScale.X), Q(go.AnimScale.Y), Q(go.AnimAlpha), Q(go.AnimOffset.X),
            Q(go.AnimOffset.Y), Q(go.AnimRotation));
        if (go.GetComponent<SpriteRenderer>() is { Enabled: true } sr) Mix(ref h, sr.Sprite?.Name.GetHashCode() ?? 0, Q(sr.Color.A), Q(sr.Color.R));
        if (go.GetComponent<UiText>() is { } text) Mix(ref h, text.Text.GetHashCode());
        if (go.GetComponent<UiImage>() is { } image) Mix(ref h, Q(image.FillAmount), Q(image.Color.A));
        foreach (var child in go.Children) Add(child, ref h);
    }

    // Differences under a thousandth of a unit are not seen.
    private static int Q(float v) => (int)MathF.Round(v * 1000f);

    private static void Mix(ref long h, params int[] values)
    {
        foreach (var v in values) h = unchecked((h * 1_000_003) ^ v);
    }

    /// <summary>Runs frames until <paramref name="done"/>, and returns the longest stretch, in seconds, with no change on screen.</summary>
    public static float LongestStill(HeadlessHost host, Func<bool> done, float timeout)
    {
        long last = Fingerprint(host.World);
        int still = 0, longest = 0;
        host.RunUntil(() =>
        {
            long now = Fingerprint(host.World);
            if (now == last) still++;
            else
            {
                still = 0;
                last = now;
            }
            longest = Math.Max(longest, still);
            return done();
        }, timeout, "the end of the show");
        return longest / 60f;
    }
}
