using System.Globalization;
using System.Text.Json;
using System.Text;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>How a recorded attempt ended: what the replay must reach again.</summary>
public sealed record ReplayEnd(int Score, int Stars, string GameStatus, int Frames, uint Digest);

/// <summary>A replay file that cannot be played: what is wrong, for the message that names the file.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// One level attempt as recorded: the level and its file's hash, the seed the attempt ran on, the player record and
/// frame clock it started from, each frame's length, the input changes by frame, and the board's digest whenever
/// it changed (to find the first frame where a replay parts from it).
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Parse accepts only this number, so raising it makes all files saved with the old one
    /// unreadable. A new optional field can do without that if Parse tolerates its absence, as it
    /// does for autoplay.
    /// </summary>
    public const int Format = 1;

    /// <summary>Five hours at 60 frames a second: longer than any attempt, short enough that a replay always ends.</summary>
    public const int MaxFrames = 5 * 3600 * 60;

    /// <summary>
    /// More random samples than a frame of the largest board draws (a refill or reshuffle of every cell, many
    /// times over), and a ceiling for the whole stream: skipping to a recorded position stays under a second or two.
    /// </summary>
    public const long MaxDrawsPerFrame = 65536, MaxDraws = 200_000_000;

    public int Level { get; set; }
    /// <summary>
    /// May be null, but the field itself must be in the file: Parse takes a null value and refuses
    /// a missing one.
    /// </summary>
    public string? LevelFile { get; set; }
    /// <summary>
    /// Made by HashLevel. Parse only carries it over; it does not compare it with any level.
    /// </summary>
    public string LevelHash { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Samples the random stream had given since <see cref="Seed"/> when the attempt began.</summary>
    public long Draws { get; set; }
    public bool StartedInFrame { get; set; }
    /// <summary>The pause between moves of the demo bot that played the attempt, or null when a person played it.</summary>
    public float? Autoplay { get; set; }
    public FrameClock Clock { get; set; } = new(0, 0, 0, 0, 0, 0, 1);
    public DateTime WallClock { get; set; }
    /// <summary>
    /// Values must be int, float or string. ToJson writes an empty array for any other type, and
    /// Parse refuses that as not being [type, value].
    /// </summary>
    public Dictionary<string, object> Record { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Frame lengths as runs: (seconds, how many frames in a row).</summary>
    public List<(float delta, int count)> Deltas { get; } = new();
    /// <summary>
    /// Kept in frame order, and several events may share a frame. Parse refuses a list whose frame
    /// numbers go back.
    /// </summary>
    public List<InputEvent> Input { get; } = new();
    /// <summary>The digest at the start of a frame (the state the frame before left), each time it changed.</summary>
    public List<(int frame, uint digest)> Digests { get; } = new();
    /// <summary>Null while the attempt runs (a replay saved at an error).</summary>
    public ReplayEnd? End { get; set; }

    public int FrameCount
    {
        get
        {
            // Adds up the runs on each call: runs of 100 and 20 frames give 120, and no runs give
            // 0.
            int n = 0;
            foreach (var (_, c) in Deltas) n += c;
            return n;
        }
    }

    public void AddDelta(float delta)
    {
        // Lengths must be exactly equal to join a run, because rounding them together would change
        // the time a replay sees. Frames of 0.02, 0.02 and 0.03 become (0.02, 2) and (0.03, 1).
        if (Deltas.Count > 0 && Deltas[^1].delta == delta) Deltas[^1] = (delta, Deltas[^1].count + 1);
        else Deltas.Add((delta, 1));
    }

    /// <summary>The hash a level text is known by; line endings do not count.</summary>
    public static string HashLevel(string text) =>
        Convert.ToHexStringLower(Sha256.Hash(Encoding.UTF8.GetBytes(text.Replace("\r\n", "\n"))));

    /// <summary>
    /// Eight lower-case digits with leading zeros, so 255 is written as 000000ff. HexDigest reads
    /// it back.
    /// </summary>
    public static string Hex(uint digest) => digest.ToString("x8", CultureInfo.InvariantCulture);

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The inner using ends before the stream is read below: disposing the writer flushes its
        // buffer, and without that the text would be cut short.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteNumber("level", Level);
            if (LevelFile == null) w.WriteNull("levelFile"); else w.WriteString("levelFile", LevelFile);
            w.WriteString("levelHash", LevelHash);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("draws", Draws);
            w.WriteBoolean("startedInFrame", StartedInFrame);
            if (Autoplay is { } pause) w.WriteNumber("autoplay", pause); else w.WriteNull("autoplay");
            w.WriteStartObject("clock");
            w.WriteNumber("frameCount", Clock.FrameCount);
            w.WriteNumber("frameTime", Clock.FrameTime);
            w.WriteNumber("fixedTime", Clock.FixedTime);
            w.WriteNumber("unscaledTime", Clock.UnscaledTime);
            w.WriteNumber("fixedSteps", Clock.FixedSteps);
            w.WriteNumber("fixedPhase", Clock.FixedPhase);
            w.WriteNumber("timeScale", Clock.TimeScale);
            w.WriteEndObject();
            // The "O" form keeps full precision and whether the time is UTC or local, which Parse
            // restores with RoundtripKind.
            w.WriteString("wallClock", WallClock.ToString("O", CultureInfo.InvariantCulture));
            w.WriteStartObject("record");
            // Sorted by key, because a dictionary promises no order; equal records thus give equal
            // text.
            foreach (var (k, v) in Record.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartArray(k);
                // The type is stored beside the value since JSON has only one kind of number: a
                // float 3 and an int 3 would otherwise read back alike.
                switch (v)
                {
                    case int i: w.WriteStringValue("int"); w.WriteNumberValue(i); break;
                    case float f: w.WriteStringValue("float"); w.WriteNumberValue(f); break;
                    case string s: w.WriteStringValue("string"); w.WriteStringValue(s); break;
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartArray("deltas");
            foreach (var (d, c) in Deltas) { w.WriteStartArray(); w.WriteNumberValue(d); w.WriteNumberValue(c); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteStartArray("input");
            foreach (var e in Input) { w.WriteStartArray(); w.WriteNumberValue(e.Frame); w.WriteStringValue(e.Action); w.WriteEndArray(); }
            w.WriteEndArray();
            w.WriteStartArray("digests");
            foreach (var (f, d) in Digests) { w.WriteStartArray(); w.WriteNumberValue(f); w.WriteStringValue(Hex(d)); w.WriteEndArray(); }
            w.WriteEndArray();
            if (End == null) w.WriteNull("end");
            else
            {
                w.WriteStartObject("end");
                w.WriteNumber("score", End.Score);
                w.WriteNumber("stars", End.Stars);
                w.WriteString("gameStatus", End.GameStatus);
                w.WriteNumber("frames", End.Frames);
                w.WriteString("digest", Hex(End.Digest));
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a replay; anything missing or malformed is a <see cref="ReplayFormatException"/> naming the field.</summary>
    public static Replay Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ReplayFormatException($"not JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("not a replay: the file is not a JSON object");
            int format = Int(Field(root, "format"), "format");
            if (format != Format) throw new ReplayFormatException($"replay format {format} is not known (this game reads {Format})");
            int level = Int(Field(root, "level"), "level");
            if (level < 1) throw new ReplayFormatException($"level {level} is not a level of the game (levels are numbered from 1)");
            var r = new Replay
            {
                Level = level,
                LevelHash = Str(Field(root, "levelHash"), "levelHash"),
                Seed = Int(Field(root, "seed"), "seed"),
            };
            r.Draws = Long(Field(root, "draws"), "draws");
            if (r.Draws < 0) throw new ReplayFormatException("\"draws\" is negative");
            var lf = Field(root, "levelFile");
            r.LevelFile = lf.ValueKind == JsonValueKind.Null ? null : Str(lf, "levelFile");
            var sf = Field(root, "startedInFrame");
            if (sf.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ReplayFormatException("\"startedInFrame\" is not true or false");
            r.StartedInFrame = sf.GetBoolean();
            // Files written before the demo bot was recorded have no such field: a person played them.
            if (root.TryGetProperty("autoplay", out var ap) && ap.ValueKind != JsonValueKind.Null)
            {
                float pause = Flt(ap, "autoplay");
                if (!(pause > 0 && pause <= 60)) throw new ReplayFormatException("\"autoplay\" must be a pause of more than 0 to 60 seconds");
                r.Autoplay = pause;
            }
            var c = Field(root, "clock");
            r.Clock = new FrameClock(Int(Field(c, "frameCount", "clock."), "clock.frameCount"), Flt(Field(c, "frameTime", "clock."), "clock.frameTime"),
                Flt(Field(c, "fixedTime", "clock."), "clock.fixedTime"), Flt(Field(c, "unscaledTime", "clock."), "clock.unscaledTime"),
                Long(Field(c, "fixedSteps", "clock."), "clock.fixedSteps"), Flt(Field(c, "fixedPhase", "clock."), "clock.fixedPhase"),
                Flt(Field(c, "timeScale", "clock."), "clock.timeScale"));
            if (!DateTime.TryParse(Str(Field(root, "wallClock"), "wallClock"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var wall))
                throw new ReplayFormatException("\"wallClock\" is not a date and time");
            r.WallClock = wall;
            var rec = Field(root, "record");
            if (rec.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("\"record\" is not an object");
            foreach (var p in rec.EnumerateObject())
            {
                var what = $"record key \"{p.Name}\"";
                if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) throw new ReplayFormatException($"{what} is not [type, value]");
                var type = p.Value[0].ValueKind == JsonValueKind.String ? p.Value[0].GetString() : null;
                r.Record[p.Name] = type switch
                {
                    "int" => Int(p.Value[1], what),
                    "float" => Flt(p.Value[1], what),
                    "string" => Str(p.Value[1], what),
                    _ => throw new ReplayFormatException($"{what} has no type int, float or string"),
                };
            }
            // The attempt plays the level the record opened; a level number that is not it would replay another level.
            if (r.Record.TryGetValue("OpenLevel", out var opened) && opened is int open && open != r.Level)
                throw new ReplayFormatException($"level {r.Level} is not the level the recorded record opened ({open})");
            int i = 0;
            foreach (var d in Array(root, "deltas"))
            {
                var what = $"deltas entry {++i}";
                Pair(d, what);
                float delta = Flt(d[0], what);
                int count = Int(d[1], what);
                if (!(delta > 0 && delta <= 1) || count < 1) throw new ReplayFormatException($"{what}: a frame length of more than 0 to 1 s and a count of at least 1 are needed");
                if (r.FrameCount + (long)count > MaxFrames) throw new ReplayFormatException($"{what}: the replay would run more than {MaxFrames} frames");
                r.Deltas.Add((delta, count));
            }
            int frames = r.FrameCount;
            // The stream's position was reached by the frames the game ran before the attempt and could not be more.
            long mostDraws = Math.Min(MaxDraws, ((long)Math.Max(0, r.Clock.FrameCount) + frames + 1) * MaxDrawsPerFrame);
            if (r.Draws > mostDraws)
                throw new ReplayFormatException($"\"draws\" is {r.Draws}, more than the {(long)r.Clock.FrameCount + frames} frames before and during the attempt can draw (at most {mostDraws})");
            i = 0;
            int last = 0;
            foreach (var e in Array(root, "input"))
            {
                var what = $"input entry {++i}";
                Pair(e, what);
                int f = Int(e[0], what);
                var action = Str(e[1], what);
                if (f < last || f > frames) throw new ReplayFormatException($"{what}: frame {f} is out of order or past the last frame ({frames})");
                if (!IsOutside(action) && InputTrack.Check(action) is { } bad) throw new ReplayFormatException($"{what}: {bad}");
                last = f;
                r.Input.Add(new InputEvent(f, action));
            }
            i = 0;
            last = 0;
            foreach (var e in Array(root, "digests"))
            {
                var what = $"digests entry {++i}";
                Pair(e, what);
                int f = Int(e[0], what);
                if (f < last) throw new ReplayFormatException($"{what}: frame {f} is out of order");
                last = f;
                r.Digests.Add((f, HexDigest(e[1], what)));
            }
            var end = Field(root, "end");
            if (end.ValueKind != JsonValueKind.Null)
            {
                r.End = new ReplayEnd(Int(Field(end, "score", "end."), "end.score"), Int(Field(end, "stars", "end."), "end.stars"),
                    Str(Field(end, "gameStatus", "end."), "end.gameStatus"), Int(Field(end, "frames", "end."), "end.frames"),
                    HexDigest(Field(end, "digest", "end."), "end.digest"));
                if (r.End.Frames != frames) throw new ReplayFormatException($"\"end.frames\" is {r.End.Frames} but the deltas hold {frames} frames");
            }
            return r;
        }
    }

    /// <summary>A click, a pause or a focus change from outside the frames ("click PATH", "pause 1|0", "focus 1|0"), replayed before its frame.</summary>
    public static bool IsOutside(string action) =>
        (action.StartsWith("click ", StringComparison.Ordinal) && action.Length > 6) || action is "pause 1" or "pause 0" or "focus 1" or "focus 0";

    private static JsonElement Field(JsonElement o, string name, string prefix = "")
    {
        // Reached with a prefix when a nested value such as clock is not an object; trimming the
        // dot turns "clock." into the field's name. TryGetProperty would throw its own exception
        // on such a value.
        if (o.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"\"{prefix.TrimEnd('.')}\" is not an object");
        return o.TryGetProperty(name, out var v) ? v : throw new ReplayFormatException($"\"{prefix}{name}\" is missing");
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement o, string name)
    {
        var a = Field(o, name);
        return a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : throw new ReplayFormatException($"\"{name}\" is not a list");
    }

    /// <summary>
    /// Has to be called before e[0] and e[1] are read, since indexing a non-array or a short array
    /// throws an exception that names no entry.
    /// </summary>
    private static void Pair(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw new ReplayFormatException($"{what} is not a pair [frame, value]");
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. Values such as
    /// 3.5 or 3000000000 make it return false and end in the same message.
    /// </summary>
    private static int Int(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var v) ? v : throw new ReplayFormatException($"\"{what}\" is not a whole number");

    private static long Long(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : throw new ReplayFormatException($"\"{what}\" is not a whole number");

    /// <summary>
    /// A number too large for a float, such as 1e99, can read as infinity, so IsFinite is needed to
    /// refuse it.
    /// </summary>
    private static float Flt(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw new ReplayFormatException($"\"{what}\" is not a number");

    private static string Str(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ReplayFormatException($"\"{what}\" is not a text");

    /// <summary>
    /// Takes upper or lower case and fewer than eight digits, so "ff" reads as 255. A "0x" prefix,
    /// spaces or more than 32 bits are refused.
    /// </summary>
    private static uint HexDigest(JsonElement e, string what) =>
        uint.TryParse(Str(e, what), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var d) ? d : throw new ReplayFormatException($"\"{what}\" is not a hexadecimal digest");
}
