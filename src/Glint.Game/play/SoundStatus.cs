using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>On an object with its own sounds: the source plays only while the stored "Sound" is on.</summary>
public sealed class SoundStatus : Behaviour
{
    protected override void OnEnable()
    {
        var source = GetComponent<AudioSource>();
        if (source != null) source.Enabled = World.Services.Store.GetInt("Sound", 1) != 0;
    }
}
