using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>
/// The last download of the player's cloud record, read by the merge. Written by query handlers off the game
/// thread: they hold on to <see cref="Current"/> of the world that asked and fill that one.
/// </summary>
public sealed class UserData
{
    static UserData() => World.OwnsStatic("UserData._current", () => _current = null);

    [ThreadStatic] private static UserData? _current;

    /// <summary>This world's download, made on first use on the world's thread.</summary>
    public static UserData Current => _current ??= new();

    // Swapped whole by the handlers, so a reader sees one download or the other, never half of one.
    private volatile Dictionary<int, int> _stars = new(), _scores = new();
    private volatile Dictionary<string, string> _boosters = new();

    public Dictionary<int, int> Stars { get => _stars; set => _stars = value; }
    public Dictionary<int, int> Scores { get => _scores; set => _scores = value; }
    public Dictionary<string, string> Boosters { get => _boosters; set => _boosters = value; }

    public static Dictionary<int, int> levelStars { get => Current.Stars; set => Current.Stars = value; }
    public static Dictionary<int, int> levelScores { get => Current.Scores; set => Current.Scores = value; }
    public static Dictionary<string, string> boosters { get => Current.Boosters; set => Current.Boosters = value; }
}

/// <summary>Starts the backend client with the application's settings when the scene comes up.</summary>
public sealed class ParseInit : Behaviour
{
    protected override void Start()
    {
        var online = World.Services.Online;
        online.Backend.Initialize(online.Settings.ApplicationId, online.Settings.ClientKey, online.Settings.ServerAddress);
    }
}
