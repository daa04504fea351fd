namespace Glint.Platform;

/// <summary>A sound handle; <see cref="Art"/> is the synthesis recipe the desktop host turns into samples.</summary>
public sealed class AudioClip(string name, object? art = null)
{
    public string Name { get; } = name;
    public object? Art { get; } = art;
    public override string ToString() => Name;
}

/// <summary>Where sounds go. The desktop host plays them; headless worlds only record them.</summary>
public interface IAudioOutput
{
    void PlayOneShot(AudioClip clip, float volume);
    void PlayMusic(AudioClip clip, bool loop, float volume);
    void StopMusic();
    void SetMusicVolume(float volume);
}

/// <summary>Routes sources to the output and keeps a short history of what played (for tests and the scenario dump).</summary>
public sealed class AudioMixer
{
    private readonly List<string> _history = new();

    public IAudioOutput? Output { get; set; }
    public IReadOnlyList<string> History => _history;
    public string? MusicPlaying { get; private set; }

    internal void OneShot(AudioClip clip, float volume)
    {
        Record(clip.Name);
        if (volume > 0) Output?.PlayOneShot(clip, volume);
    }

    internal void Music(AudioClip clip, bool loop, float volume)
    {
        MusicPlaying = clip.Name;
        Output?.PlayMusic(clip, loop, volume);
    }

    internal void StopMusic()
    {
        MusicPlaying = null;
        Output?.StopMusic();
    }

    internal void MusicVolume(float v) => Output?.SetMusicVolume(v);

    private void Record(string name)
    {
        if (_history.Count >= 512) _history.RemoveRange(0, 256);
        _history.Add(name);
    }

    public void ClearHistory() => _history.Clear();
}

/// <summary>Plays one-shot clips or a looping music clip.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _enabled = true;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>A disabled source plays nothing; switching it off stops its music.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Stop();
        }
    }
    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying) World.Audio.MusicVolume(_volume);
        }
    }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip != null && _enabled) World.Audio.OneShot(clip, _volume);
    }

    public void Play()
    {
        if (Clip == null || !_enabled) return;
        IsPlaying = true;
        World.Audio.Music(Clip, Loop, _volume);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        World.Audio.StopMusic();
    }
}
