namespace Glint.Platform;

/// <summary>
/// What the game needs of the social network for its sign-in and share buttons. Completions arrive on the
/// game thread (clients that work off it queue them for the next frame).
/// </summary>
public interface ISocialClient
{
    bool IsLoggedIn { get; }

    /// <summary>The signed-in user's id, or null.</summary>
    string? UserId { get; }

    /// <summary>Asks the player to sign in with these read permissions; <paramref name="done"/> gets whether it worked.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> done);

    /// <summary>Shares a link; <paramref name="done"/> gets whether it was posted.</summary>
    void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<bool> done);
}

/// <summary>The client until a social network is configured: nobody is signed in and nothing is posted.</summary>
public sealed class NoSocialClient : ISocialClient
{
    public bool IsLoggedIn => false;
    public string? UserId => null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> done)
    {
        Log.Info("sign-in asked, but no social network is configured");
        done(false);
    }

    public void ShareLink(string contentUrl, string title, string description, string pictureUrl, Action<bool> done)
    {
        Log.Info("share asked, but no social network is configured");
        done(false);
    }
}
