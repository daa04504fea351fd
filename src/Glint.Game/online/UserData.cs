using Glint.Platform;

namespace Glint.Game.Online;

/// <summary>The last download of the player's cloud record, read by the merge. Written by query handlers off the game thread.</summary>
public static class UserData
{
    static UserData()
    {
        World.OwnsStatic("UserData.levelStars", () => levelStars = new());
        World.OwnsStatic("UserData.levelScores", () => levelScores = new());
        World.OwnsStatic("UserData.boosters", () => boosters = new());
    }

    public static Dictionary<int, int> levelStars = new();
    public static Dictionary<int, int> levelScores = new();
    public static Dictionary<string, string> boosters = new();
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
