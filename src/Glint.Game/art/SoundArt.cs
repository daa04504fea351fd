/*
 * Describes the game's sounds as data: each sound is a set of tones with start times, lengths,
 * pitch glides, waveforms and volumes, and no samples are computed here. Factory methods build
 * their tones from constants and, in some cases, an index or strength that shifts the pitch, then
 * wrap them with a clip name. Tone times are seconds from the clip's start, so tones may overlap
 * as layers or follow one another as notes. The tunes are generated in a loop from chord and
 * melody tables instead, and are marked as music. Every call builds a new clip, and no state is
 * shared between calls.
 */
using Glint.Platform;

namespace Glint.Game.Art;

public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>One voice of a synthesised sound: a tone gliding from one pitch to another under an envelope.</summary>
public readonly record struct Tone(float Start, float Duration, float FromHz, float ToHz, Wave Wave = Wave.Sine, float Volume = 0.5f, float Attack = 0.005f);

/// <summary>A sound described as tones; the desktop host renders it into samples once.</summary>
public sealed record SoundArt(IReadOnlyList<Tone> Tones, bool Music = false)
{
    /// <summary>
    /// The latest end among the tones, not the sum of their durations, because tones overlap.
    /// Explosion's two layers end at 0.4 and 0.3, giving 0.4. An empty list gives 0. It walks the
    /// list on every read.
    /// </summary>
    public float Length
    {
        get
        {
            float end = 0;
            foreach (var t in Tones) end = MathF.Max(end, t.Start + t.Duration);
            return end;
        }
    }
}

/// <summary>Every sound of the game, made of tones.</summary>
public static class Sounds
{
    /// <summary>
    /// Leaves the music flag at its default of false, which is why the tunes build their clip
    /// directly.
    /// </summary>
    private static AudioClip Clip(string name, params Tone[] tones) => new(name, new SoundArt(tones));

    public static AudioClip Click() => Clip("click", new Tone(0, 0.05f, 1400, 900, Wave.Triangle, 0.35f));
    /// <summary>
    /// Index 0 sweeps upwards from 400 to 1600; any other index sweeps back down.
    /// </summary>
    public static AudioClip Swish(int i) => Clip("swish" + i, new Tone(0, 0.18f, i == 0 ? 400 : 1600, i == 0 ? 1600 : 400, Wave.Noise, 0.18f, 0.03f));
    /// <summary>
    /// The start pitch climbs faster than the end pitch, so the fall widens with the index: 220 to
    /// 120 at 0, 310 to 180 at 3.
    /// </summary>
    public static AudioClip Drop(int i) => Clip("drop" + i, new Tone(0, 0.08f, 220 + 30 * i, 120 + 20 * i, Wave.Sine, 0.3f));
    /// <summary>
    /// Both ends of the glide move by 110 per index, keeping its span at 440: index 2 runs from
    /// 1100 to 1540. The noise layer starts 0.02 later but ends with the tone, at 0.12.
    /// </summary>
    public static AudioClip Destroy(int i) => Clip("destroy" + i,
        new Tone(0, 0.12f, 880 + 110 * i, 1320 + 110 * i, Wave.Triangle, 0.3f),
        new Tone(0.02f, 0.1f, 2400, 1800, Wave.Noise, 0.06f));
    /// <summary>
    /// The second beep starts at 0.16, leaving 0.04 of silence after the first; without that gap
    /// they would merge into one.
    /// </summary>
    public static AudioClip Alert() => Clip("alert", new Tone(0, 0.12f, 660, 660, Wave.Square, 0.2f), new Tone(0.16f, 0.12f, 660, 660, Wave.Square, 0.2f));
    public static AudioClip TimeOut() => Clip("timeOut", new Tone(0, 0.1f, 990, 990, Wave.Square, 0.2f), new Tone(0.2f, 0.1f, 990, 990, Wave.Square, 0.2f), new Tone(0.4f, 0.1f, 990, 990, Wave.Square, 0.2f));
    public static AudioClip Star(int i) => Clip("star" + i, new Tone(0, 0.25f, 1046 + 200 * i, 1568 + 200 * i, Wave.Triangle, 0.35f), new Tone(0.05f, 0.3f, 2093, 2093, Wave.Sine, 0.12f));
    /// <summary>
    /// Only the last note's end depends on the index, falling further as it grows: 262 at 0, 242 at
    /// 1. It stays above zero only up to index 13.
    /// </summary>
    public static AudioClip GameOver(int i) => Clip("gameOver" + i, new Tone(0, 0.3f, 392, 370, Wave.Triangle, 0.3f), new Tone(0.3f, 0.3f, 349, 330, Wave.Triangle, 0.3f), new Tone(0.6f, 0.6f, 311, 262 - 20 * i, Wave.Triangle, 0.3f));
    public static AudioClip Cash() => Clip("cash", new Tone(0, 0.08f, 1975, 1975, Wave.Triangle, 0.25f), new Tone(0.08f, 0.2f, 2637, 2637, Wave.Triangle, 0.25f));
    public static AudioClip Explosion() => Clip("explosion", new Tone(0, 0.4f, 200, 40, Wave.Noise, 0.45f), new Tone(0, 0.3f, 120, 40, Wave.Sine, 0.4f));
    public static AudioClip StrippedExplosion() => Clip("strippedExplosion", new Tone(0, 0.3f, 300, 2400, Wave.Saw, 0.2f), new Tone(0, 0.3f, 3000, 500, Wave.Noise, 0.12f));
    public static AudioClip BlockDestroy() => Clip("block_destroy", new Tone(0, 0.15f, 300, 150, Wave.Noise, 0.3f), new Tone(0, 0.1f, 500, 300, Wave.Square, 0.1f));
    public static AudioClip DestroyPackage() => Clip("destroyPackage", new Tone(0, 0.2f, 600, 200, Wave.Square, 0.2f), new Tone(0.05f, 0.3f, 150, 50, Wave.Noise, 0.3f));
    public static AudioClip ColorBombExpl() => Clip("colorBombExpl", new Tone(0, 0.6f, 200, 1800, Wave.Saw, 0.18f), new Tone(0.1f, 0.5f, 1800, 300, Wave.Sine, 0.2f));
    public static AudioClip AppearStriped() => Clip("appearStipedColorBomb", new Tone(0, 0.2f, 700, 1400, Wave.Triangle, 0.3f), new Tone(0.1f, 0.15f, 1400, 2100, Wave.Sine, 0.2f));
    public static AudioClip AppearPackage() => Clip("appearPackage", new Tone(0, 0.15f, 500, 1000, Wave.Triangle, 0.3f), new Tone(0.08f, 0.2f, 750, 1500, Wave.Triangle, 0.2f));
    public static AudioClip BoostBomb() => Clip("boostBomb", new Tone(0, 0.5f, 1200, 200, Wave.Saw, 0.2f));
    public static AudioClip BoostColorReplace() => Clip("boostColorReplace", new Tone(0, 0.1f, 523, 523, Wave.Sine, 0.3f), new Tone(0.1f, 0.1f, 659, 659, Wave.Sine, 0.3f), new Tone(0.2f, 0.1f, 784, 784, Wave.Sine, 0.3f));
    public static AudioClip GetStar() => Clip("getStarIngr", new Tone(0, 0.3f, 1568, 2093, Wave.Triangle, 0.35f));
    /// <summary>
    /// Each note starts as the previous one ends; only the long last note changes with the index,
    /// 1046 at 0 and 1308 at 1.
    /// </summary>
    public static AudioClip Complete(int i) => Clip("complete" + i,
        new Tone(0, 0.15f, 523, 523, Wave.Triangle, 0.3f), new Tone(0.15f, 0.15f, 659, 659, Wave.Triangle, 0.3f),
        new Tone(0.3f, 0.15f, 784, 784, Wave.Triangle, 0.3f), new Tone(0.45f, 0.5f, 1046 + 262 * i, 1046 + 262 * i, Wave.Triangle, 0.35f));
    /// <summary>
    /// The second tone starts at the time and pitch where the first stops, so the two form one
    /// unbroken fall.
    /// </summary>
    public static AudioClip WrongMatch() => Clip("wrongMatch", new Tone(0, 0.12f, 300, 220, Wave.Square, 0.18f), new Tone(0.12f, 0.15f, 220, 180, Wave.Square, 0.18f));
    // A bright little fanfare that climbs and rings out: something was given.
    public static AudioClip Ticket() => Clip("ticket",
        new Tone(0, 0.1f, 784, 784, Wave.Triangle, 0.3f), new Tone(0.1f, 0.1f, 1046, 1046, Wave.Triangle, 0.3f),
        new Tone(0.2f, 0.35f, 1568, 1568, Wave.Triangle, 0.32f), new Tone(0.2f, 0.45f, 3136, 3136, Wave.Sine, 0.1f));
    public static AudioClip NoMatch() => Clip("noMatch", new Tone(0, 0.4f, 440, 220, Wave.Triangle, 0.3f));

    /// <summary>Praise words rise in pitch with their strength.</summary>
    public static AudioClip Praise(string word, int strength) => Clip(word,
        new Tone(0, 0.12f, 523 * (1 + strength * 0.12f), 523 * (1 + strength * 0.12f), Wave.Triangle, 0.3f),
        new Tone(0.1f, 0.25f, 784 * (1 + strength * 0.12f), 1046 * (1 + strength * 0.12f), Wave.Triangle, 0.3f));

    /// <summary>A soft looping tune: clip 0 for the map and menus, clip 1 for a level.</summary>
    public static AudioClip Music(int which)
    {
        // Eight bars over a four-chord round (I, vi, IV, V): a slow pad, a bass note per half bar and a
        // pentatonic melody. The map tune is slower and lower; the level tune a little brighter and quicker.
        bool map = which == 0;
        float root = map ? 261.63f : 293.66f;
        // Seconds per beat. The 32 beats make a loop of 16 seconds for the map and 12.16 for a
        // level.
        float beat = map ? 0.5f : 0.38f;
        int[][] chords = { new[] { 0, 4, 7 }, new[] { 9, 12, 16 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } };
        // Melody in semitones above the root, one entry per beat; -1 is a rest.
        int[] melody = map
            ? new[] { 7, 9, 12, 9, 7, -1, 4, 2, 4, 7, 9, 7, 4, -1, 2, 0, 5, 7, 9, 12, 9, 7, 5, -1, 7, 4, 2, 4, 2, 0, -1, -1 }
            : new[] { 0, 4, 7, 9, 7, 4, 7, 12, 9, 12, 16, 12, 9, 7, 4, 7, 5, 9, 12, 9, 5, 9, 12, 14, 11, 7, 14, 11, 7, 4, 2, 4 };
        // Equal temperament: 12 semitones double the frequency, and negative values go below the
        // root. With the map's root, 9 gives about 440.
        float Hz(float semis) => root * MathF.Pow(2, semis / 12f);
        var tones = new List<Tone>();
        for (int bar = 0; bar < 8; bar++)
        {
            // Integer division holds each chord for two bars, so eight bars use exactly the four
            // rows.
            var chord = chords[bar / 2];
            float at = bar * 4 * beat;
            // The pad sits an octave below the chord table; its slow 0.25 attack softens each
            // chord change.
            foreach (int n in chord) tones.Add(new Tone(at, 4 * beat, Hz(n - 12), Hz(n - 12), Wave.Sine, 0.05f, 0.25f));
            // The bass plays the chord's first note two octaves down, and its second stroke in the
            // bar is quieter.
            tones.Add(new Tone(at, 2 * beat, Hz(chord[0] - 24), Hz(chord[0] - 24), Wave.Sine, 0.16f, 0.03f));
            tones.Add(new Tone(at + 2 * beat, 2 * beat, Hz(chord[0] - 24), Hz(chord[0] - 24), Wave.Sine, 0.12f, 0.03f));
        }
        // Both melodies need 32 entries to match eight bars of four beats; a longer one would
        // outlast the chords and lengthen the clip.
        for (int i = 0; i < melody.Length; i++)
        {
            // The rest must be skipped before the pitch is computed, or -1 would sound as a
            // semitone below the root. The index still advances, so the beat passes in silence.
            if (melody[i] < 0) continue;
            float hz = Hz(melody[i]);
            // Stopping at 95% of the beat leaves a short gap, 0.025 seconds on the map, so
            // repeated notes stay distinct.
            tones.Add(new Tone(i * beat, beat * 0.95f, hz, hz, Wave.Triangle, 0.1f, 0.02f));
            // a faint octave shimmer on the strong beats
            if (i % 4 == 0) tones.Add(new Tone(i * beat, beat * 0.8f, hz * 2, hz * 2, Wave.Sine, 0.025f, 0.02f));
        }
        // The name keeps the number passed in, though any value but 0 yields the level tune.
        return new AudioClip("music" + which, new SoundArt(tones, Music: true));
    }
}
