using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Glint.Platform.Online;

/// <summary>
/// The server session kept between runs: session.json in the data folder, readable and writable by the user
/// alone (mode 0600 on Unix; on Windows the folder's user-only profile ACL). The token in it is a secret: it is
/// never logged, and a file that cannot be read is dropped with a line that names the file, not its content.
/// </summary>
public sealed class SessionFile(string? dataFolder)
{
    public const string FileName = "session.json";

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string? FilePath { get; } = dataFolder == null ? null : Path.Combine(dataFolder, FileName);

    /// <summary>Whether a session is kept on disk now.</summary>
    public bool Exists
    {
        get
        {
#pragma warning disable RS0030 // the session's own file
            return FilePath != null && File.Exists(FilePath);
#pragma warning restore RS0030
        }
    }

    /// <summary>The kept session, or null when there is none, it has run out by <paramref name="now"/>, or the file is damaged (then it is deleted).</summary>
    public AccessToken? Read(DateTime now)
    {
        if (FilePath == null) return null;
        string text;
        try
        {
#pragma warning disable RS0030 // the session's own file
            if (!File.Exists(FilePath)) return null;
            if (new FileInfo(FilePath).Length > 64 * 1024) throw new InvalidDataException("too large");
            text = File.ReadAllText(FilePath, Encoding.UTF8);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"online: the kept session {FilePath} cannot be read ({e.GetType().Name}); signing in again is needed");
            Delete();
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject o && o["userId"] is JsonValue u && u.TryGetValue(out string? id)
                && o["token"] is JsonValue t && t.TryGetValue(out string? token) && Wire.IsValidId(id) && token.Length is > 0 and < 1024)
            {
                var expires = o["expires"] is JsonValue e && e.TryGetValue(out string? when)
                    && DateTimeOffset.TryParse(when, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at) ? at.UtcDateTime : DateTime.MaxValue;
                if (expires <= now.ToUniversalTime())
                {
                    Log.Info($"online: the kept session in {FilePath} has run out");
                    Delete();
                    return null;
                }
                return new AccessToken(id, token, expires);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException) { }
        // The content is not repeated: it may hold the token.
        Log.Warning($"online: the kept session {FilePath} is damaged and was dropped; signing in again is needed");
        Delete();
        return null;
    }

    /// <summary>Keeps the session: a user-only temporary file renamed over the old one. False (with a log line) when it cannot be written.</summary>
    public bool Write(AccessToken session)
    {
        if (FilePath == null) return false;
        var o = new JsonObject
        {
            ["userId"] = session.UserId,
            ["token"] = session.TokenString,
            ["expires"] = session.ExpirationTime == DateTime.MaxValue ? null : new DateTimeOffset(DateTime.SpecifyKind(session.ExpirationTime, DateTimeKind.Utc)).ToString("O", CultureInfo.InvariantCulture),
        };
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
#pragma warning disable RS0030 // the session's own file
            if (File.Exists(temp)) File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UserOnly;
            using (var f = new FileStream(temp, options))
            {
                f.Write(Encoding.UTF8.GetBytes(o.ToJsonString()));
                f.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UserOnly);
            else UserOnlyOnWindows(temp);
            File.Move(temp, FilePath, overwrite: true);
#pragma warning restore RS0030
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"online: the session cannot be kept in {FilePath} ({e.GetType().Name}); the next run signs in again");
            TryDelete(temp);
            return false;
        }
    }

    // The folder may be one given with --data, not the profile's own: the file carries its own user-only ACL.
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private static void UserOnlyOnWindows(string path)
    {
        var user = System.Security.Principal.WindowsIdentity.GetCurrent().User;
        if (user == null) return;
        var security = new System.Security.AccessControl.FileSecurity();
        security.SetAccessRuleProtection(isProtected: true, preserveInheritance: false);
        security.AddAccessRule(new System.Security.AccessControl.FileSystemAccessRule(user,
            System.Security.AccessControl.FileSystemRights.FullControl, System.Security.AccessControl.AccessControlType.Allow));
        new FileInfo(path).SetAccessControl(security);
    }

    public void Delete()
    {
        if (FilePath != null) TryDelete(FilePath);
    }

    private static void TryDelete(string path)
    {
        try
        {
#pragma warning disable RS0030 // the session's own file
            if (File.Exists(path)) File.Delete(path);
#pragma warning restore RS0030
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"online: {path} cannot be deleted ({e.GetType().Name})");
        }
    }
}
