/*
 * Checks the sound bank as data and the sound switches as behaviour. SoundBankTests walks the
 * clips of SoundBase and MusicBase, renders their SoundArt with ToneSynth and compares loudness,
 * pitch, length and samples. SoundSwitchTests puts a RecordingOutput behind the world's audio,
 * flips the switches of the pause window and reads what would have been heard. Both banks are
 * reached through static instances, so a GameHarness is created before a test touches them.
 */
using Glint.Desktop.Audio;
using Glint.Game.Art;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using Glint.Tests.Support;
using Xunit;

namespace Glint.Tests.Play;

/// <summary>What reaches the speakers, as the desktop output would receive it.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    /// <summary>
    /// Clips are kept by name only, which is enough because the bank test proves the names
    /// distinct.
    /// </summary>
    public readonly List<string> OneShots = new();
    /// <summary>
    /// Takes the volume of a starting tune as well as later changes, so the last entry is the
    /// volume in force.
    /// </summary>
    public readonly List<float> MusicVolumes = new();
    public string? Music;

    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip.Name);
    public void PlayMusic(AudioClip clip, bool loop, float volume) { Music = clip.Name; MusicVolumes.Add(volume); }
    public void StopMusic() => Music = null;
    public void SetMusicVolume(float volume) => MusicVolumes.Add(volume);
}

public sealed class SoundBankTests
{
    // Every role of the bank, by the name the game plays it under.
    private static IEnumerable<(string Role, AudioClip Clip)> Roles(SoundBase b)
    {
        (string, AudioClip[])[] tables =
        {
            ("swish", b.swish), ("drop", b.drop), ("star", b.star), ("gameOver", b.gameOver), ("destroy", b.destroy), ("complete", b.complete),
        };
        // Tables are unrolled with their index, so a failure names the exact clip, such as
        // drop[2].
        foreach (var (name, table) in tables)
            for (int i = 0; i < table.Length; i++) yield return ($"{name}[{i}]", table[i]);
        (string, AudioClip)[] single =
        {
            ("click", b.click), ("alert", b.alert), ("timeOut", b.timeOut), ("cash", b.cash), ("explosion", b.explosion),
            ("strippedExplosion", b.strippedExplosion), ("block_destroy", b.block_destroy), ("destroyPackage", b.destroyPackage),
            ("colorBombExpl", b.colorBombExpl), ("appearStipedColorBomb", b.appearStipedColorBomb), ("appearPackage", b.appearPackage),
            ("boostBomb", b.boostBomb), ("boostColorReplace", b.boostColorReplace), ("getStarIngr", b.getStarIngr),
            ("wrongMatch", b.wrongMatch), ("noMatch", b.noMatch), ("nice", b.nice), ("cool", b.cool), ("excellent", b.excellent),
            ("fantastic", b.fantastic), ("marvellous", b.marvellous), ("incredible", b.incredible),
            ("ticket", b.ticket),
        };
        foreach (var s in single) yield return s;
    }

    /// <summary>
    /// Root mean square loudness as a share of full scale: samples that all sit at 3277 give about
    /// 0.1. An empty clip counts as silent instead of dividing by zero.
    /// </summary>
    private static float Rms(short[] samples)
    {
        double sum = 0;
        // Summed as double because one square can reach about 1.07 billion, so a few of them would
        // overflow an int.
        foreach (var s in samples) sum += (double)s * s;
        return samples.Length == 0 ? 0 : (float)(Math.Sqrt(sum / samples.Length) / short.MaxValue);
    }

    [Fact]
    public void Every_role_has_its_own_short_audible_clip()
    {
        using var h = new GameHarness();
        var roles = Roles(SoundBase.Instance!).ToList();
        // the table of roles: 2 swishes, 3 drops, 3 stars, 2 game-overs, 4 destroys, 2 completes and 22 single clips,
        // and the day's ticket
        Assert.Equal(39, roles.Count);
        // Samples are kept so that the clips can be compared with one another after the loop.
        var rendered = new List<(string Role, short[] Samples)>();
        foreach (var (role, clip) in roles)
        {
            var art = Assert.IsType<SoundArt>(clip.Art);
            Assert.False(art.Music, role);
            Assert.InRange(art.Length, 0.03f, 2.5f);
            var samples = ToneSynth.Render(art);
            Assert.True(Rms(samples) > 0.01f, $"{role} is nearly silent (rms {Rms(samples):0.0000})");
            rendered.Add((role, samples));
        }
        // Distinct names do not prove distinct sounds, so names are checked here and the samples
        // pair by pair below.
        Assert.Equal(roles.Count, roles.Select(r => r.Clip.Name).Distinct().Count());
        // Starting b after a compares each pair once and never a clip with itself: 39 clips make
        // 741 pairs.
        for (int a = 0; a < rendered.Count; a++)
            for (int b = a + 1; b < rendered.Count; b++)
                Assert.False(rendered[a].Samples.AsSpan().SequenceEqual(rendered[b].Samples), $"{rendered[a].Role} sounds exactly like {rendered[b].Role}");
    }

    [Fact]
    public void The_win_chimes_rise_over_three_notes_and_a_landing_is_a_low_short_thud()
    {
        using var h = new GameHarness();
        var bank = SoundBase.Instance!;
        foreach (var chime in bank.complete)
        {
            // Sorted by start time, since the order of the tone list need not be the order in
            // which they are heard. A chime with fewer than three tones fails on the index below.
            var notes = ((SoundArt)chime.Art!).Tones.OrderBy(t => t.Start).Take(3).ToArray();
            Assert.True(notes[0].FromHz < notes[1].FromHz && notes[1].FromHz < notes[2].FromHz, $"{chime} does not rise");
            Assert.True(notes[0].Start < notes[1].Start && notes[1].Start < notes[2].Start, $"{chime} notes are not one after another");
        }
        foreach (var drop in bank.drop)
        {
            var art = (SoundArt)drop.Art!;
            Assert.True(art.Length <= 0.2f, $"{drop} lasts {art.Length} s");
            // A tone may glide, so the higher of its two ends has to stay under 400.
            Assert.All(art.Tones, t => Assert.True(MathF.Max(t.FromHz, t.ToHz) < 400, $"{drop} is not low"));
        }
    }

    [Fact]
    public void Map_and_level_music_are_two_calm_distinct_loops()
    {
        using var h = new GameHarness();
        var music = MusicBase.Instance!.music;
        Assert.Equal(2, music.Length);
        var tunes = music.Select(m => Assert.IsType<SoundArt>(m.Art)).ToArray();
        Assert.All(tunes, t => Assert.True(t.Music));
        Assert.All(tunes, t => Assert.InRange(t.Length, 8f, 40f));
        // Both tunes are rendered with the same setting, so a difference in samples comes from the
        // tunes themselves.
        var a = ToneSynth.Render(tunes[0], 8000);
        var b = ToneSynth.Render(tunes[1], 8000);
        Assert.True(Rms(a) > 0.02f && Rms(b) > 0.02f);
        Assert.False(a.AsSpan().SequenceEqual(b));
        // calm: never close to full scale
        Assert.True(a.Concat(b).Max(s => Math.Abs((int)s)) < short.MaxValue * 0.8);
    }
}

public sealed class SoundSwitchTests
{
    /// <summary>
    /// Builds a game whose audio goes to a recorder and finds the pause window's AnimationManager.
    /// The caller owns the harness and must dispose it.
    /// </summary>
    private static (GameHarness h, RecordingOutput output, AnimationManager pause) Start()
    {
        var h = new GameHarness();
        var output = new RecordingOutput();
        // Swapped in after the harness is built, so sounds made during its construction are not in
        // the record.
        h.World.Audio.Output = output;
        var pause = h.LM.Window("MenuPause")!.GetComponent<AnimationManager>()!;
        return (h, output, pause);
    }

    [Fact]
    public void Sound_switch_silences_the_very_next_clip_and_is_remembered()
    {
        var (h, output, pause) = Start();
        // The deconstructed tuple cannot carry a using itself, so the harness gets a second name
        // that disposes it at the end.
        using var _ = h;
        var off = new GameObject("SoundOff", pause.GameObject, h.World);
        // The mark starts hidden, which goes with sound being on; the first call shows it and the
        // second hides it again.
        off.SetActive(false);

        pause.SoundOff(off);
        // Drops whatever was heard up to the switch, so the record holds only what comes after it.
        output.OneShots.Clear();
        pause.PlaySoundButton();
        // Tried both through the button and straight through the bank, so silence cannot depend on
        // the caller checking the switch.
        SoundBase.Instance!.PlayOneShot(SoundBase.Instance.drop[0]);
        Assert.Empty(output.OneShots);
        Assert.True(off.ActiveSelf);
        Assert.False(InitScript.sound);
        // The default is the opposite of the expected value, so a switch that stored nothing would
        // read as 1 and fail. The check for 1 below uses 0 in the same way.
        Assert.Equal(0, h.Store.GetInt("Sound", 1));

        pause.SoundOff(off);
        pause.PlaySoundButton();
        Assert.Equal(new[] { "click" }, output.OneShots);
        Assert.False(off.ActiveSelf);
        Assert.True(InitScript.sound);
        Assert.Equal(1, h.Store.GetInt("Sound", 0));
    }

    [Fact]
    public void Music_switch_turns_the_playing_tune_down_at_once()
    {
        var (h, output, pause) = Start();
        using var _ = h;
        // A tune has to be playing before the switch is used, because the point is that it is
        // turned down without being restarted.
        MusicBase.Instance!.PlayLoop(1);
        var off = new GameObject("MusicOff", pause.GameObject, h.World);
        off.SetActive(false);

        pause.MusicOff(off);
        Assert.Equal(0f, output.MusicVolumes[^1]);
        Assert.Equal(0, h.Store.GetInt("Music", 1));
        Assert.False(InitScript.music);
        // the level tune starting again later stays silent
        MusicBase.Instance.PlayLoop(0);
        Assert.Equal(0f, output.MusicVolumes[^1]);

        pause.MusicOff(off);
        // Switching back on restores full volume for the tune that was started while silent.
        Assert.Equal(1f, output.MusicVolumes[^1]);
        Assert.Equal(1, h.Store.GetInt("Music", 0));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void An_object_with_its_own_sounds_follows_the_stored_switch_when_shown(int stored, int heard)
    {
        var (h, output, _) = Start();
        using var __ = h;
        // Only the store is changed, not the running game's switch, so the object must take its
        // state from the stored value when it is shown.
        h.Store.SetInt("Sound", stored);
        var go = new GameObject("Chimes", null, h.World);
        // Kept hidden while the components are added, so both are in place when the object is
        // activated.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        go.AddComponent<SoundStatus>();
        go.SetActive(true);
        output.OneShots.Clear();
        // Played through the object's own AudioSource and not through the bank: a stored 0 must
        // give no entry, a stored 1 exactly one.
        source.PlayOneShot(SoundBase.Instance!.cash);
        Assert.Equal(heard, output.OneShots.Count);
    }
}
