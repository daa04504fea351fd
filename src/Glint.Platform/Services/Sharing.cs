namespace Glint.Platform;

/// <summary>
/// Where what the player shares goes on this computer: a picture into a folder (the user's pictures folder on the
/// desktop) and a line of text onto the clipboard. Without a folder (headless, unless one is given) nothing is written.
/// </summary>
public sealed class Sharing
{
    /// <summary>Names another folder for the shared pictures, for one run (tests, a portable setup).</summary>
    public const string FolderVariable = "GLINT_PICTURES";
    private const int MaxCopies = 999;

    /// <summary>Where pictures go; null when there is no such folder.</summary>
    public string? PicturesFolder { get; set; }

    /// <summary>The text last put on the clipboard by the game.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Hands the text to the system's clipboard; the desktop host sets it.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    public void SetClipboard(string text)
    {
        ClipboardText = text;
        ClipboardWriter?.Invoke(text);
    }

    /// <summary>
    /// Writes a PNG named after <paramref name="stem"/> (only letters, digits, spaces, "-" and "_" are kept) into the
    /// pictures folder, which is made when missing, and never over a file already there ("NAME (2).png" then); returns its
    /// full path. An <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> says why it could not be written.
    /// </summary>
    public string SavePicture(string stem, byte[] png)
    {
        var folder = PicturesFolder ?? throw new IOException("there is no pictures folder");
        var safe = new string(stem.Select(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_').ToArray()).Trim();
        if (safe.Length == 0) safe = "picture";
        Directory.CreateDirectory(folder);
        for (int n = 1; n <= MaxCopies; n++)
        {
            var path = Path.Combine(folder, n == 1 ? safe + ".png" : $"{safe} ({n}).png");
            Stream file;
            try
            {
#pragma warning disable RS0030 // the shared pictures are the player's files, outside the store and the content
                file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
#pragma warning restore RS0030
            }
            catch (IOException) when (Path.Exists(path))
            {
                continue; // taken: the next number
            }
            try
            {
                using (file) file.Write(png);
            }
            catch
            {
                // A half-written picture is no picture.
                try { new FileInfo(path).Delete(); }
                catch (IOException) { }
                throw;
            }
            return Path.GetFullPath(path);
        }
        throw new IOException($"{folder} already holds {MaxCopies} pictures named \"{safe}\"");
    }

    /// <summary>
    /// The user's pictures folder: <see cref="FolderVariable"/> when set; else the system's (the XDG pictures directory,
    /// or ~/Pictures, on Linux; the Pictures known folder on Windows; ~/Pictures on macOS); null when there is none.
    /// </summary>
    public static string? UserPicturesFolder()
    {
        var env = Environment.GetEnvironmentVariable(FolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var system = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(system)) return system;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
    }
}
