using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

public sealed partial class AnimationManager
{
    /// <summary>The sound switch: <paramref name="Off"/> is its off-mark, shown while the sound is off.</summary>
    public void SoundOff(GameObject Off)
    {
        bool turnOff = !Off.ActiveSelf;
        if (SoundBase.Instance != null) SoundBase.Instance.source.Volume = turnOff ? 0 : 1;
        InitScript.sound = !turnOff;
        Off.SetActive(turnOff);
        Store("Sound", turnOff ? 0 : 1);
    }

    /// <summary>The music switch; the music is the audio source of the scene object "Music".</summary>
    public void MusicOff(GameObject Off)
    {
        bool turnOff = !Off.ActiveSelf;
        var source = World.Find("Music")?.GetComponent<AudioSource>();
        if (source != null) source.Volume = turnOff ? 0 : 1;
        InitScript.music = !turnOff;
        Off.SetActive(turnOff);
        Store("Music", turnOff ? 0 : 1);
    }

    public void PlaySoundButton() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);

    public void SwishSound() => SoundBase.Instance?.PlayOneShot(SoundBase.Instance.swish[1]);

    private void Store(string key, int value)
    {
        World.Services.Store.SetInt(key, value);
        World.Services.Store.Save();
    }
}
