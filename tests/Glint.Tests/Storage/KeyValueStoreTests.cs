/*
 * Exercises KeyValueStore against real files in a throwaway folder, with the process-wide log
 * captured beside it. Most tests open a store at MainPath, set values and save, then open a second
 * store on the same path, so that what they read has been through the disk. Damage and obstacles
 * are made between those steps by writing, deleting or blocking the main, backup and temp files
 * directly. What the store did is then judged by its values, its LoadReport or WriteProblem, the
 * captured log lines and the bytes left on disk.
 */
using System.Text;
using System.Text.Json;
using Glint.Platform;
using Xunit;

namespace Glint.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for each case, each InlineData row included, so no case sees
/// another's files or log lines.
/// </summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Runs after a failed assertion too, so the console setting, the log sink and the folder do
    /// not leak into the next case.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// These three names must match what the store itself uses: the tests look for its files here,
    /// and also plant files here for it to find.
    /// </summary>
    private string MainPath => _folder.PathOf(KeyValueStore.FileName);
    private string BackupPath => MainPath + ".bak";
    private string TempPath => MainPath + ".tmp";

    [Fact]
    public void Values_and_deletions_survive_reopen_and_the_folder_is_created()
    {
        // Neither "a" nor "b" exists and the test never creates them, so the later reopen only
        // finds values if the store made both folders.
        var nested = _folder.PathOf("a", "b", KeyValueStore.FileName);
        var store = KeyValueStore.Open(nested);
        Assert.Null(store.LoadReport);
        Assert.Empty(store.Keys);

        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("volume", 0.8f);
        store.SetString("empty", "");
        // Holds characters that JSON must escape, and an emoji that takes two UTF-16 units, so
        // both escaping and encoding are covered.
        store.SetString("tricky", "quote \" backslash \\ line\nbreak tab\t émoji 🎮 中文");
        store.SetString("gone", "soon");
        store.DeleteKey("gone");
        store.Save();

        var reopened = KeyValueStore.Open(nested);
        Assert.Null(reopened.LoadReport);
        Assert.Equal(Path.GetFullPath(nested), reopened.FilePath);
        // The comparison is ordered. The keys went in as min, max, volume, empty, tricky and must
        // come back sorted by name, with ints, floats and strings mixed.
        Assert.Equal(new[] { "empty", "max", "min", "tricky", "volume" }, reopened.Keys);
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(0.8f, reopened.GetFloat("volume"));
        // A stored empty string is a value, not an absence: HasKey is true and the getter must not
        // fall back to "default".
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("quote \" backslash \\ line\nbreak tab\t émoji 🎮 中文", reopened.GetString("tricky"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("default", reopened.GetString("gone", "default"));

        reopened.DeleteAll();
        Assert.Empty(reopened.Keys);
        reopened.Save();
        Assert.Empty(KeyValueStore.Open(nested).Keys);
    }

    /// <summary>
    /// Rows are bit patterns because comparing floats would hide a difference: -0 equals 0, yet
    /// 0x80000000 and 0x00000000 are not the same bits. The cast needs unchecked where the literal
    /// is above int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)]                   // 0.1
    [InlineData(0x3EAAAAAB)]                   // 1/3
    [InlineData(0x3F800000)]                   // 1, integral but still a float
    [InlineData(0x00000001)]                   // smallest subnormal
    [InlineData(0x00800000)]                   // smallest normal
    [InlineData(0x7F7FFFFF)]                   // float.MaxValue
    [InlineData(unchecked((int)0xFF7FFFFF))]   // float.MinValue
    [InlineData(unchecked((int)0x80000000))]   // -0
    [InlineData(0x7F800000)]                   // +infinity
    [InlineData(unchecked((int)0xFF800000))]   // -infinity
    [InlineData(0x7FC00000)]                   // NaN
    public void Floats_round_trip_exactly_through_the_file(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        var store = KeyValueStore.Open(MainPath);
        store.SetFloat("f", value);
        store.Save();

        // The default 42 matches no row, so a value lost on the way to disk shows up as a failure.
        var read = KeyValueStore.Open(MainPath).GetFloat("f", 42f);
        // NaN only has to come back as some NaN; its exact bits are not compared.
        if (float.IsNaN(value)) Assert.True(float.IsNaN(read));
        else Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// Setting a key under another type replaces the old value, and a getter of the wrong type
    /// returns its default instead of converting.
    /// </summary>
    [Fact]
    public void Each_key_has_one_type_in_memory_and_after_reopen()
    {
        // A store made without a path has no file behind it, so FilePath is null.
        var memory = new KeyValueStore();
        Assert.Null(memory.FilePath);
        memory.SetInt("k", 5);
        Assert.Equal(5, memory.GetInt("k"));
        // The int 5 would fit a float, but the caller's default 9 comes back.
        Assert.Equal(9f, memory.GetFloat("k", 9f));
        Assert.Equal("x", memory.GetString("k", "x"));
        Assert.True(memory.HasKey("k"));

        memory.SetFloat("k", 2.5f);
        Assert.Equal(-1, memory.GetInt("k", -1));
        Assert.Equal(2.5f, memory.GetFloat("k"));

        memory.SetString("k", "5");
        // The text "5" is not parsed as a number: GetInt gives 0, its default when none is passed.
        Assert.Equal(0, memory.GetInt("k"));
        Assert.Equal(0f, memory.GetFloat("k"));
        Assert.Equal("5", memory.GetString("k"));
        Assert.Single(memory.Keys);

        // Saved is raised for a store without a file too, so listeners need not know which kind
        // they have.
        var saves = 0;
        memory.Saved += () => saves++;
        memory.Save();
        Assert.Equal(1, saves);

        // Types come back from disk as they went in, even when the text would fit another type.
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("i", 2);
        store.SetFloat("f", 2f);
        store.SetString("s", "2");
        store.Save();
        var reopened = KeyValueStore.Open(MainPath);
        // Each line reads one key through all three getters; only the getter of the stored type
        // may return the 2, the others give their defaults.
        Assert.Equal((2, -1f, ""), (reopened.GetInt("i"), reopened.GetFloat("i", -1f), reopened.GetString("i")));
        Assert.Equal((-1, 2f, ""), (reopened.GetInt("f", -1), reopened.GetFloat("f"), reopened.GetString("f")));
        Assert.Equal((-1, -1f, "2"), (reopened.GetInt("s", -1), reopened.GetFloat("s", -1f), reopened.GetString("s")));
    }

    [Fact]
    public void Save_replaces_the_file_in_one_step_and_keeps_the_previous_one_as_backup()
    {
        var store = KeyValueStore.Open(MainPath);
        var saves = 0;
        store.Saved += () => saves++;

        store.SetInt("level", 1);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "ada");
        store.Save();
        // On the first save there is no earlier file to keep, so no backup appears, and the temp
        // file must be gone once the save is over.
        Assert.True(File.Exists(MainPath));
        Assert.False(File.Exists(TempPath));
        Assert.False(File.Exists(BackupPath));
        var firstSave = File.ReadAllBytes(MainPath);

        // A plain JSON parser reads the file here, which pins the format on disk: a version number
        // and one object per value type. Renaming any of these would break files already saved.
        using (var json = JsonDocument.Parse(firstSave))
        {
            var root = json.RootElement;
            Assert.Equal(1, root.GetProperty("version").GetInt32());
            Assert.Equal(1, root.GetProperty("ints").GetProperty("level").GetInt32());
            Assert.Equal(0.5f, root.GetProperty("floats").GetProperty("volume").GetSingle());
            Assert.Equal("ada", root.GetProperty("strings").GetProperty("name").GetString());
        }

        store.SetInt("level", 2);
        store.Save();
        Assert.False(File.Exists(TempPath));
        // The backup must equal the previous main file byte for byte, not merely hold the same
        // values.
        Assert.Equal(firstSave, File.ReadAllBytes(BackupPath));
        Assert.Equal(2, KeyValueStore.Open(MainPath).GetInt("level"));
        Assert.Equal(2, saves);
    }

    /// <summary>
    /// Two saves give main and backup different levels, 4 and 3, so the level read after the damage
    /// tells which file was loaded.
    /// </summary>
    [Theory]
    [InlineData("empty", "damaged")]
    [InlineData("truncated", "damaged")]
    [InlineData("garbage", "damaged")]
    [InlineData("wrong-shape", "damaged")]
    [InlineData("missing", "missing")]
    public void A_bad_main_file_falls_back_to_the_backup_and_is_kept_aside(string damage, string reported)
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("level", 3);
        store.SetString("name", "ada");
        store.Save();
        store.SetInt("level", 4);
        store.Save(); // main holds level 4, backup level 3
        var goodBackup = File.ReadAllBytes(BackupPath);
        var damaged = Damage(MainPath, damage);

        var reopened = KeyValueStore.Open(MainPath);

        Assert.Equal(3, reopened.GetInt("level"));
        Assert.Equal("ada", reopened.GetString("name"));
        Assert.NotNull(reopened.LoadReport);
        Assert.Contains(MainPath, reopened.LoadReport);
        Assert.Contains(reported, reopened.LoadReport);
        Assert.Contains(BackupPath, reopened.LoadReport);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message == reopened.LoadReport);
        // Recovering from the backup counts as a warning; an error is expected only when nothing
        // could be recovered.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);

        // The next save keeps the damaged file under another name and does not touch the good backup.
        reopened.Save();
        // A missing main file leaves nothing to set aside, so no .damaged-1 may appear.
        if (damaged is null) Assert.False(File.Exists(MainPath + ".damaged-1"));
        else Assert.Equal(damaged, File.ReadAllBytes(MainPath + ".damaged-1"));
        // An ordinary save turns the current main file into the backup. Doing that here would
        // replace the only good copy with the damaged file.
        Assert.Equal(goodBackup, File.ReadAllBytes(BackupPath));
        var clean = KeyValueStore.Open(MainPath);
        Assert.Null(clean.LoadReport);
        Assert.Equal(3, clean.GetInt("level"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_temp_file_left_by_a_crash_mid_save_is_never_loaded_and_is_deleted(bool halfWritten)
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("level", 5);
        store.Save();
        // This text is complete and valid, so the row with false shows that even a finished temp
        // file is ignored: level stays 5, not 99.
        var newer = """{"version":1,"ints":{"level":99},"floats":{},"strings":{"extra":"x"}}""";
        File.WriteAllText(TempPath, halfWritten ? newer[..(newer.Length / 2)] : newer);

        var reopened = KeyValueStore.Open(MainPath);

        Assert.Null(reopened.LoadReport);
        Assert.Equal(5, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("extra"));
        // No save has happened since the reopen, so it is Open that removes the leftover.
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void When_main_and_backup_are_both_damaged_the_store_starts_empty_and_loses_no_file()
    {
        var damagedMain = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"lev");
        var damagedBackup = new byte[] { 0xFF, 0x00, 0x7B, 0x13 };
        var earlierDamage = Encoding.UTF8.GetBytes("kept from an earlier run");
        File.WriteAllBytes(MainPath, damagedMain);
        File.WriteAllBytes(BackupPath, damagedBackup);
        // The first name for a set-aside file is already taken, so the store has to find the next
        // free number instead of overwriting it.
        File.WriteAllBytes(MainPath + ".damaged-1", earlierDamage);

        var store = KeyValueStore.Open(MainPath);

        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadReport);
        Assert.Contains(MainPath, store.LoadReport);
        Assert.Contains(BackupPath, store.LoadReport);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message == store.LoadReport);
        // Opening alone moves nothing: both damaged files stay where they are until the next save.
        Assert.Equal(damagedMain, File.ReadAllBytes(MainPath));
        Assert.Equal(damagedBackup, File.ReadAllBytes(BackupPath));

        store.SetInt("level", 1);
        store.Save();

        Assert.Equal(earlierDamage, File.ReadAllBytes(MainPath + ".damaged-1"));
        // Numbering is separate for each file: main skips the taken 1 and becomes .damaged-2,
        // while the backup still gets .damaged-1.
        Assert.Equal(damagedMain, File.ReadAllBytes(MainPath + ".damaged-2"));
        Assert.Equal(damagedBackup, File.ReadAllBytes(BackupPath + ".damaged-1"));
        var reopened = KeyValueStore.Open(MainPath);
        Assert.Null(reopened.LoadReport);
        Assert.Equal(1, reopened.GetInt("level"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_leaves_the_last_good_file_in_place()
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("level", 1);
        store.Save();
        var lastGood = File.ReadAllBytes(MainPath);
        var saves = 0;
        store.Saved += () => saves++;
        // A folder with the temp file's name blocks the write whatever rights the user running the
        // tests has.
        Directory.CreateDirectory(TempPath); // the temp file cannot be written

        store.SetInt("level", 2);
        store.Save();

        // The handler was added after the first, good save, so zero means the failed one did not
        // raise Saved.
        Assert.Equal(0, saves);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(MainPath));
        Assert.Equal(lastGood, File.ReadAllBytes(MainPath));
        // The failed save does not roll back memory; the new level is still there for a later
        // save.
        Assert.Equal(2, store.GetInt("level"));
    }

    /// <summary>
    /// Whole numbers outside the int range are clamped, so 3000000000 becomes 2147483647. 42.0 is
    /// accepted as 42, but 4.5 is dropped, not rounded, and so are values of another JSON kind.
    /// </summary>
    [Theory]
    // one bad value in an otherwise good file: key, raw JSON of its value, what is read back (null: dropped)
    [InlineData("Gems", "3000000000", 2147483647)]
    [InlineData("Gems", "-3000000000", -2147483648)]
    [InlineData("Lifes", "\"five\"", null)]
    [InlineData("Level", "42.0", 42)]
    [InlineData("Level", "4.5", null)]
    [InlineData("Level", "true", null)]
    // Nested deeper than a JSON parser goes by default (64): still only that key.
    [InlineData("Level", Nested70, null)]
    public void One_bad_value_is_dropped_or_clamped_and_every_good_key_is_kept(string key, string raw, int? expected)
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("Stars", 1);
        store.Save();
        store.SetInt("Stars", 2);
        store.Save(); // the backup says 1 star: it must not be loaded
        // The bad value sits between two good ints, with a strings section after it, so Tickets
        // and name only load if reading carries on past it. It is inserted as raw JSON, without
        // added quotes.
        var text = "{\"version\":1,\"ints\":{\"Stars\":2,\"" + key + "\":" + raw + ",\"Tickets\":3},\"strings\":{\"name\":\"ada\"}}";
        File.WriteAllText(MainPath, text);

        var reopened = KeyValueStore.Open(MainPath);

        Assert.Equal(2, reopened.GetInt("Stars"));
        Assert.Equal(3, reopened.GetInt("Tickets"));
        Assert.Equal("ada", reopened.GetString("name"));
        // A clamped value still counts as present; a dropped one leaves no key behind.
        Assert.Equal(expected != null, reopened.HasKey(key));
        if (expected != null) Assert.Equal(expected.Value, reopened.GetInt(key));
        // Clamping is reported just as dropping is, since in both cases the loaded value differs
        // from the file.
        Assert.Contains(key, reopened.LoadReport);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key));
        // The file as it was goes aside on the next save.
        reopened.Save();
        Assert.Equal(text, File.ReadAllText(MainPath + ".damaged-1"));
        Assert.Null(KeyValueStore.Open(MainPath).LoadReport);
    }

    [Fact]
    public void A_key_given_twice_keeps_its_first_value_and_the_rest_of_the_file()
    {
        // Gems repeats within ints, and Lifes appears under both ints and strings, which would
        // break the rule of one type per key. The earlier entries win: 7 and 4.
        File.WriteAllText(MainPath, """{"version":1,"ints":{"Gems":7,"Gems":9000,"Lifes":4},"strings":{"Lifes":"x"}}""");
        var store = KeyValueStore.Open(MainPath);
        Assert.Equal(7, store.GetInt("Gems"));
        Assert.Equal(4, store.GetInt("Lifes"));
        Assert.Contains("more than once", store.LoadReport);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so the brackets are written out instead
    /// of being built with a string constructor.
    /// </summary>
    private const string Nested70 = "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]";

    [Fact]
    public void The_backup_is_only_ever_replaced_whole()
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        var complete = File.ReadAllBytes(BackupPath);
        // Opening the backup path as if it were a main file shows that the backup is a complete
        // store in its own right.
        Assert.Equal(1, KeyValueStore.Open(BackupPath).GetInt("level"));
        // The backup is written beside itself first; when that cannot be done, the last complete one stays as it is.
        Directory.CreateDirectory(BackupPath + ".tmp");
        store.SetInt("level", 3);
        store.Save();
        // The blocked backup does not hold up the main file: main moves on to level 3 while the
        // backup stays at level 1.
        Assert.Equal(complete, File.ReadAllBytes(BackupPath));
        Assert.Equal(3, KeyValueStore.Open(MainPath).GetInt("level"));
        Directory.Delete(BackupPath + ".tmp");
        store.SetInt("level", 4);
        store.Save();
        Assert.False(File.Exists(BackupPath + ".tmp"));
        // The backup goes from 1 straight to 3: this save keeps the main file it replaced, and
        // level 2 was overwritten while the backup was blocked.
        Assert.Equal(3, KeyValueStore.Open(BackupPath).GetInt("level"));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_never_stops_the_main_save()
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("level", 1);
        store.Save();
        // A folder with the backup's name keeps the backup file from being written, while the main
        // and temp paths stay free.
        Directory.CreateDirectory(BackupPath);
        var saves = 0;
        store.Saved += () => saves++;

        store.SetInt("level", 2);
        store.Save();

        Assert.Equal(1, saves);
        // A failed backup is only a logged warning; WriteProblem stays null because the values
        // themselves reached the disk.
        Assert.Null(store.WriteProblem);
        Assert.Equal(2, KeyValueStore.Open(MainPath).GetInt("level"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(BackupPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_at_open_before_any_save()
    {
        var store = KeyValueStore.Open(MainPath);
        store.SetInt("Gems", 9);
        store.Save();
        // Whoever runs the tests, a folder in the way of the temp file makes every write fail.
        Directory.CreateDirectory(TempPath);

        // The obstacle must be noticed by Open itself, since this store is never saved. Reading
        // still works, so Gems is 9.
        var reopened = KeyValueStore.Open(MainPath);

        Assert.Equal(9, reopened.GetInt("Gems"));
        Assert.Contains(_folder.PathOf(), reopened.WriteProblem);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("will not be saved"));
    }

    [Theory]
    [InlineData("folder is a file")]
    [InlineData("parent is a file")]
    public void A_data_folder_that_cannot_be_used_keeps_the_store_in_memory_and_reports_each_failed_save(string how)
    {
        var blocker = _folder.PathOf("blocker");
        File.WriteAllText(blocker, "not a folder");
        // Either the data folder's own path is taken by a file, or its parent is, in which case
        // the folder cannot be created.
        var folder = how == "folder is a file" ? blocker : Path.Combine(blocker, "Glint");
        var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName));
        Assert.Contains(folder, store.WriteProblem);
        var failures = new List<string>();
        store.SaveFailed += failures.Add;

        store.SetInt("Gems", 5);
        store.Save();

        Assert.Equal(5, store.GetInt("Gems"));
        // One Save gives exactly one SaveFailed call, and the value set before it stays readable
        // in memory.
        Assert.Single(failures);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(folder));
        Assert.Equal("not a folder", File.ReadAllText(blocker));
    }

    /// <summary>
    /// The first non-empty source wins; an empty string counts as not given. A null in the last
    /// column stands for the default folder.
    /// </summary>
    [Theory]
    [InlineData("cli", "env", "cli")]
    [InlineData(null, "env", "env")]
    [InlineData("", "env", "env")]
    [InlineData(null, "", null)]
    [InlineData(null, null, null)]
    public void Data_folder_comes_from_the_command_line_then_the_environment_then_the_default(
        string? cli, string? environment, string? expected)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when the assertion fails.
        var saved = Environment.GetEnvironmentVariable(KeyValueStore.DataEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable(KeyValueStore.DataEnvironmentVariable, environment);
            Assert.Equal(expected ?? KeyValueStore.DefaultDataFolder(), KeyValueStore.ResolveDataFolder(cli));
        }
        finally
        {
            Environment.SetEnvironmentVariable(KeyValueStore.DataEnvironmentVariable, saved);
        }
        // The rows above compare the default only with the method that computes it, so its actual
        // location is pinned here.
        Assert.Equal(
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glint"),
            KeyValueStore.DefaultDataFolder());
    }

    /// <summary>Damages the file as named and returns its new bytes (null when it was deleted).</summary>
    private static byte[]? Damage(string path, string damage)
    {
        // The file is read first in every case, so it must exist even when the damage is
        // "missing".
        var good = File.ReadAllBytes(path);
        // "truncated" keeps the first half of the real bytes, and "wrong-shape" is valid JSON with
        // an array where ints needs an object. An unknown name throws, so a mistyped row cannot
        // pass unnoticed.
        byte[]? bytes = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => good[..(good.Length / 2)],
            "garbage" => new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0x7B, 0x22 },
            "wrong-shape" => Encoding.UTF8.GetBytes("""{"version":1,"ints":["level"]}"""),
            "missing" => null,
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        if (bytes is null) File.Delete(path);
        else File.WriteAllBytes(path, bytes);
        return bytes;
    }

    private sealed class TempFolder : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own folder, so tests running at the same time do not
        /// share files.
        /// </summary>
        private readonly string _root =
            Path.Combine(Path.GetTempPath(), "glint-kvstore-" + Guid.NewGuid().ToString("N"));

        public TempFolder() => Directory.CreateDirectory(_root);

        /// <summary>
        /// Called without parts, it returns the root folder itself.
        /// </summary>
        public string PathOf(params string[] parts) => Path.Combine([_root, .. parts]);

        public void Dispose()
        {
            // Deletion is recursive because tests leave files behind, and folders they planted as
            // obstacles.
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
    }

    private sealed class LogCapture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the setting from
        /// before the constructor turns the console off.
        /// </summary>
        private readonly bool _toConsole = Log.ToConsole;
        /// <summary>
        /// Kept in a field so that Dispose hands RemoveSink the same delegate that was added.
        /// </summary>
        private readonly Action<LogLevel, string> _sink;

        public LogCapture()
        {
            _sink = (level, message) => Lines.Add((level, message));
            Log.ToConsole = false;
            Log.AddSink(_sink);
        }

        public List<(LogLevel Level, string Message)> Lines { get; } = new();

        public void Dispose()
        {
            Log.RemoveSink(_sink);
            Log.ToConsole = _toConsole;
        }
    }
}
