using System.Runtime.InteropServices;
using Glint.Game.Art;
using Glint.Platform;
using Raylib_cs;

namespace Glint.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised sounds through Raylib. Each clip is rendered once and kept by name;
/// one-shots rotate through a few aliases of one sound so the same clip can overlap; music streams a
/// looping WAV held in native memory. Without an audio device everything is a silent no-op.
/// </summary>
public sealed unsafe class AudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Voices?> _oneShots = new();
    private readonly Dictionary<string, short[]> _rendered = new();
    private Music _music;
    private bool _musicLoaded;
    private string? _musicName;
    private byte* _musicWav;
    private float _musicVolume = 1f;

    private sealed class Voices(Sound source, Sound[] aliases)
    {
        public Sound Source = source;
        public readonly Sound[] Aliases = aliases;
        public int Next;
    }

    public AudioOutput()
    {
        try
        {
            Raylib.InitAudioDevice();
            Enabled = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Enabled = false;
        }
        if (!Enabled) Log.Warning("no audio device: the game runs silent");
    }

    /// <summary>False when no audio device could be opened; then nothing plays.</summary>
    public bool Enabled { get; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Enabled || volume <= 0) return;
        var voices = VoicesFor(clip);
        if (voices == null) return;
        // Prefer a voice that is free; otherwise cut the oldest one.
        var set = voices.Aliases;
        int pick = voices.Next;
        for (int i = 0; i < set.Length; i++)
        {
            int k = (voices.Next + i) % set.Length;
            if (!Raylib.IsSoundPlaying(set[k])) { pick = k; break; }
        }
        voices.Next = (pick + 1) % set.Length;
        Raylib.SetSoundVolume(set[pick], Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(set[pick]);
    }

    public void PlayMusic(AudioClip clip, bool loop, float volume)
    {
        if (!Enabled) return;
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_musicLoaded && _musicName == clip.Name)
        {
            Raylib.SetMusicVolume(_music, _musicVolume);
            if (!Raylib.IsMusicStreamPlaying(_music)) Raylib.PlayMusicStream(_music);
            return;
        }
        UnloadMusic();
        var samples = Render(clip);
        if (samples == null || samples.Length == 0) return;

        var wav = ToneSynth.ToWav(samples);
        // The stream reads the file as it plays, so it lives in native memory until unloaded.
        _musicWav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(_musicWav, wav.Length));
        fixed (byte* type = ".wav\0"u8)
            _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, _musicWav, wav.Length);
        _music.Looping = loop || (clip.Art as SoundArt)?.Music == true;
        _musicLoaded = true;
        _musicName = clip.Name;
        Raylib.SetMusicVolume(_music, _musicVolume);
        Raylib.PlayMusicStream(_music);
    }

    /// <summary>Holds the music where it is (the window is minimised), or lets it go on.</summary>
    public void PauseMusic(bool paused)
    {
        if (!_musicLoaded) return;
        if (paused) Raylib.PauseMusicStream(_music);
        else Raylib.ResumeMusicStream(_music);
    }

    public void StopMusic()
    {
        if (_musicLoaded) Raylib.StopMusicStream(_music);
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_musicLoaded) Raylib.SetMusicVolume(_music, _musicVolume);
    }

    /// <summary>Feeds the music stream; the host calls it once per frame.</summary>
    public void Update()
    {
        if (_musicLoaded && _musicVolume > 0) Raylib.UpdateMusicStream(_music);
    }

    private Voices? VoicesFor(AudioClip clip)
    {
        if (_oneShots.TryGetValue(clip.Name, out var known)) return known;
        var samples = Render(clip);
        if (samples == null || samples.Length == 0) { _oneShots[clip.Name] = null; return null; }
        Sound source;
        fixed (short* data = samples)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)samples.Length, SampleRate = ToneSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            source = Raylib.LoadSoundFromWave(wave);
        }
        var aliases = new Sound[VoicesPerClip];
        aliases[0] = source;
        for (int i = 1; i < aliases.Length; i++) aliases[i] = Raylib.LoadSoundAlias(source);
        var voices = new Voices(source, aliases);
        _oneShots[clip.Name] = voices;
        return voices;
    }

    private short[]? Render(AudioClip clip)
    {
        if (_rendered.TryGetValue(clip.Name, out var done)) return done;
        if (clip.Art is not SoundArt art) return null;
        var samples = ToneSynth.Render(art);
        _rendered[clip.Name] = samples;
        return samples;
    }

    private void UnloadMusic()
    {
        if (_musicLoaded)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            _musicLoaded = false;
            _musicName = null;
        }
        if (_musicWav != null) { NativeMemory.Free(_musicWav); _musicWav = null; }
    }

    public void Dispose()
    {
        if (!Enabled) return;
        UnloadMusic();
        foreach (var v in _oneShots.Values)
        {
            if (v == null) continue;
            for (int i = 1; i < v.Aliases.Length; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _oneShots.Clear();
        Raylib.CloseAudioDevice();
    }
}
