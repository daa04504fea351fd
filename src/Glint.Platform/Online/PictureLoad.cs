using System.Collections;

namespace Glint.Platform.Online;

/// <summary>
/// Loads a picture for a routine: a failed download is tried again after growing delays, and after the
/// last try the profile gets the picture drawn from its initials. Never a loop without end.
/// </summary>
public sealed class PictureLoad(ISocialClient social, string url, string name)
{
    /// <summary>Seconds of game time before each further try.</summary>
    public static readonly float[] RetryDelays = [1f, 2f, 4f];

    public string Url { get; } = url;
    /// <summary>The download in flight, if any.</summary>
    public OnlineOperation<byte[]>? Current { get; private set; }
    public int Attempts { get; private set; }
    public bool Done { get; private set; }
    public bool IsPlaceholder { get; private set; }
    /// <summary>The PNG once <see cref="Done"/>: the downloaded one, or the drawn placeholder.</summary>
    public byte[]? Png { get; private set; }

    /// <summary>The routine: start it on a behaviour; <paramref name="done"/> runs on the game thread.</summary>
    public IEnumerator Run(Action<PictureLoad>? done = null)
    {
        while (true)
        {
            Attempts++;
            Current = social.DownloadPicture(Url);
            yield return Current.Wait();
            var op = Current;
            Current = null;
            if (!op.IsFaulted && !op.IsCanceled && op.Result is { } bytes && InitialsPicture.PngSize(bytes) != null)
            {
                Png = bytes;
                break;
            }
            string why = op.Error ?? "not a picture";
            if (Attempts > RetryDelays.Length)
            {
                Log.Warning($"picture {Url}: giving up after {Attempts} tries ({why}); drawing the initials instead");
                Png = InitialsPicture.Png(name);
                IsPlaceholder = true;
                break;
            }
            float delay = RetryDelays[Attempts - 1];
            Log.Info($"picture {Url}: {why}; trying again in {delay} s");
            yield return new WaitForSeconds(delay);
        }
        Done = true;
        done?.Invoke(this);
    }
}
