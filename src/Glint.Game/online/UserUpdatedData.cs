using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Map;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>Converts between the record's keys and the cloud record's fields: the merge down and the uploads up.</summary>
public sealed class UserUpdatedData : Behaviour
{
    static UserUpdatedData() => World.OwnsStatic("UserUpdatedData.Instance", () => Instance = null);

    [ThreadStatic] public static UserUpdatedData? Instance;
    /// <summary>True while a full upload is being issued.</summary>
    public bool dataUpdated;

    /// <summary>Levels per batch of uploads, and the finished-upload counts that start the next batch.</summary>
    public const int BatchSize = 100, MaxBatches = 6;

    /// <summary>Each batch of level uploads issued in this run: its levels and how many uploads had finished when it started.</summary>
    public readonly List<(int from, int to, int finishedBefore)> Batches = new();

    private KeyValueStore Store => World.Services.Store;

    protected override void Awake()
    {
        Instance = this;
        if (!Store.HasKey("OnfirstLogin")) Store.SetInt("OnfirstLogin", 0);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void UpdateDataOnFbLogin()
    {
        if (dataUpdated) return;
        if (SocialController.Instance is { OwnRecord: false })
        {
            Log.Warning("the record on this device is not the signed-in player's; nothing of it is uploaded");
            return;
        }
        dataUpdated = true;
        int unlocked = Store.GetInt("CurrentUnlockedLevel");
        UploadLevels(1, Math.Min(unlocked - 1, BatchSize));
        dataUpdated = false;
        SetBoosterdatatoServer();
    }

    /// <summary>After every hundredth finished upload (up to the sixth hundred) the next hundred levels follow.</summary>
    public void SendSplitData(int finished)
    {
        if (finished % BatchSize != 0 || finished < BatchSize || finished >= BatchSize * MaxBatches) return;
        int unlocked = Store.GetInt("CurrentUnlockedLevel");
        UploadLevels(finished + 1, Math.Min(finished + BatchSize, unlocked - 1));
    }

    private void UploadLevels(int from, int to)
    {
        var social = SocialController.Instance;
        if (social == null || to < from) return;
        Batches.Add((from, to, SocialController.completedHits));
        Log.Info($"uploading levels {from} to {to}");
        for (int level = from; level <= to; level++)
            social.SendUserLevelData(level, Store.GetInt("Score" + level.ToString(CultureInfo.InvariantCulture)), Store.GetInt(InitScript.GetLevelKey(level)));
    }

    private static readonly (string field, string key)[] EconomyPairs =
    {
        ("Boost_4", "Bomb"), ("Boost_6", "Hand"), ("Boost_0", "ExtraMoves"), ("Boost_7", "Random_color"), ("Boost_3", "ExtraTime"),
        ("Boost_5", "Colorful_bomb"), ("Boost_2", "Stripes"), ("Boost_1", "Packages"), ("Lifes_", "Lifes"), ("Gems_", "Gems"),
        ("Tickets_", "Tickets"), ("UserLevels_", "CurrentUnlockedLevel"),
    };

    public void SetBoosterdatatoServer()
    {
        var social = SocialController.Instance;
        if (social == null) return;
        foreach (var (field, key) in EconomyPairs)
            social.SendUserBoostData(field, Store.GetInt(key).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The first merge on this device takes the server's economy, except lives, which stay the device's.</summary>
    public void GetBoosterdataFromServer(IReadOnlyDictionary<string, string> boosterData)
    {
        if (Store.GetInt("OnfirstLogin") == 0)
        {
            foreach (var (name, text) in boosterData)
            {
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < 0)
                {
                    Log.Warning($"cloud record: \"{name}\" = \"{text}\" is not a count; the device's value is kept");
                    continue;
                }
                int at = name.IndexOf("Boost_", StringComparison.Ordinal);
                if (at >= 0)
                {
                    if (int.TryParse(name.AsSpan(at + 6), NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) && b >= 0 && b < (int)BoostType.None)
                        Store.SetInt(((BoostType)b).ToString(), value);
                }
                else if (name.Contains("Gems_", StringComparison.Ordinal))
                {
                    Store.SetInt("Gems", value);
                    InitScript.Gems = value;
                }
                else if (name.Contains("Tickets_", StringComparison.Ordinal))
                {
                    Store.SetInt("Tickets", value);
                    InitScript.Tickets = value;
                }
                else if (name.Contains("UserLevels_", StringComparison.Ordinal))
                {
                    Store.SetInt("CurrentUnlockedLevel", Math.Max(1, value));
                }
            }
        }
        Store.Save();
    }

    /// <summary>
    /// Every interactive sign-in takes the server's stars and scores of the levels it knows where they are higher
    /// than the device's: a result earned on this device before the sign-in is never lost to an older cloud copy.
    /// </summary>
    public void GetLeveldataFromServer(IReadOnlyDictionary<int, int> levelStars, IReadOnlyDictionary<int, int> levelScores)
    {
        foreach (var (level, stars) in levelStars)
        {
            string key = InitScript.GetLevelKey(level);
            Store.SetInt(key, Math.Max(Store.GetInt(key), Math.Clamp(stars, 0, 3)));
        }
        foreach (var (level, score) in levelScores)
        {
            string key = "Score" + level.ToString(CultureInfo.InvariantCulture);
            Store.SetInt(key, Math.Max(Store.GetInt(key), score));
        }
        Store.Save();
        LevelsMap._instance?.Reset();
    }
}
