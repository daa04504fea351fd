namespace Glint.Platform.Online;

/// <summary>The signed-in player's access to the social network.</summary>
public sealed record AccessToken(string UserId, string TokenString, DateTime ExpirationTime);

/// <summary>What the sign-in panel collected: a profile name, and a password for an account on a server.</summary>
public sealed record SocialCredentials(string Name, string? Password = null, bool CreateAccount = false);

/// <summary>Outcome of a sign-in: an error text, a cancel, or the raw answer (JSON text).</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled, string RawResult);

/// <summary>A graph answer: JSON text, or the bytes of a picture (PNG).</summary>
public sealed record GraphResult(string? Error, string RawResult, byte[]? Picture = null);

public sealed record AppRequestResult(string? Error, IReadOnlyList<string> To);

/// <summary>The social network: sign-in, the graph (profile, friends, pictures), sharing and invitations.</summary>
public interface ISocialClient
{
    /// <summary>Starts the client; <paramref name="initialized"/> follows once it knows whether the player is signed in.</summary>
    void Initialize(Action initialized, Action<bool> hideGame);

    bool IsInitialized { get; }
    bool IsLoggedIn { get; }
    AccessToken? CurrentAccessToken { get; }
    /// <summary>The sign-in that start-up found left from an earlier run; null when there was none, or when a sign-in or sign-out asked for in this run came first.</summary>
    AccessToken? ResumedToken { get; }

    /// <summary>Whether this sign-in is kept for the next run (in backend.db, or session.json for a server).</summary>
    bool SessionKept => false;

    OnlineOperation<SocialLoginResult> LogInWithReadPermissions(IReadOnlyList<string> permissions, SocialCredentials credentials);

    void LogOut();

    /// <summary>A graph request such as "/me?fields=first_name,id" or "/me/friends?fields=id,picture&amp;limit=100".</summary>
    OnlineOperation<GraphResult> Graph(string path);

    /// <summary>The bytes (PNG) of a picture address that came from the graph.</summary>
    OnlineOperation<byte[]> DownloadPicture(string url);

    OnlineOperation<bool> ShareLink(string url, string title, string description);

    /// <summary>Invites friends to play; at most <see cref="Wire.MaxInviteRecipients"/> ids at once.</summary>
    OnlineOperation<AppRequestResult> AppRequest(string message, IReadOnlyList<string> to, string title);
}
