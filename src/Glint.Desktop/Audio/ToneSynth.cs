using System.Buffers.Binary;
using Glint.Game.Art;

namespace Glint.Desktop.Audio;

/// <summary>
/// Turns a list of tones into 16-bit mono samples. Pure arithmetic, no audio device: each tone is a
/// phase-accumulated oscillator gliding between two pitches under a short attack and a decaying release;
/// noise comes from a seeded generator, so the same tones always give the same samples.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>Silence at each end of a tone, so it starts and stops without a click.</summary>
    private const float EdgeFade = 0.004f;

    public static int SampleCount(float seconds, int sampleRate = SampleRate) =>
        Math.Max(0, (int)MathF.Ceiling(seconds * sampleRate - 1e-3f));

    public static short[] Render(SoundArt art, int sampleRate = SampleRate) => Render(art.Tones, sampleRate);

    public static short[] Render(IReadOnlyList<Tone> tones, int sampleRate = SampleRate)
    {
        float length = 0;
        for (int i = 0; i < tones.Count; i++) length = MathF.Max(length, tones[i].Start + tones[i].Duration);
        var mix = new float[SampleCount(length, sampleRate)];
        for (int i = 0; i < tones.Count; i++) AddTone(mix, tones[i], sampleRate, (uint)(i * 7919 + 12345));

        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * short.MaxValue), -short.MaxValue, short.MaxValue);
        return samples;
    }

    private static void AddTone(float[] mix, Tone tone, int sampleRate, uint seed)
    {
        if (tone.Duration <= 0 || tone.Volume <= 0) return;
        int first = Math.Max(0, (int)MathF.Round(tone.Start * sampleRate));
        int count = Math.Min(mix.Length - first, (int)MathF.Round(tone.Duration * sampleRate));
        if (count <= 0) return;

        float attack = Math.Clamp(tone.Attack, 0.001f, tone.Duration * 0.5f);
        float from = MathF.Max(1f, tone.FromHz), to = MathF.Max(1f, tone.ToHz);
        double ratio = to / from;
        double phase = 0;
        uint lcg = seed;
        float held = 0;
        // The envelope closes on the last sample, so every tone ends on silence.
        float dur = Math.Max(1, count - 1) / (float)sampleRate;

        for (int n = 0; n < count; n++)
        {
            float t = n / (float)sampleRate;
            float u = t / dur;
            // Exponential glide: equal musical steps per unit of time.
            double hz = from * Math.Pow(ratio, u);
            double step = hz / sampleRate;

            float value;
            switch (tone.Wave)
            {
                case Wave.Sine: value = (float)Math.Sin(phase * 2 * Math.PI); break;
                case Wave.Triangle: value = (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase); break;
                case Wave.Square: value = phase < 0.5 ? 0.7f : -0.7f; break;
                case Wave.Saw: value = (float)(2 * phase - 1) * 0.8f; break;
                default:
                    // Noise held for half a period: the pitch colours the noise.
                    if (n == 0 || phase + step >= 1 || (phase < 0.5 && phase + step >= 0.5))
                    {
                        lcg = lcg * 1664525u + 1013904223u;
                        held = (lcg >> 8) / (float)(1 << 23) - 1f;
                    }
                    value = held;
                    break;
            }
            phase += step;
            if (phase >= 1) phase -= Math.Floor(phase);

            mix[first + n] += value * tone.Volume * Envelope(t, dur, attack);
        }
    }

    /// <summary>Rise over the attack, then an exponential fall; a few milliseconds fade each end to silence.</summary>
    internal static float Envelope(float t, float duration, float attack)
    {
        if (t < 0 || t >= duration) return 0;
        float level = t < attack ? t / attack : MathF.Exp(-2.5f * (t - attack) / MathF.Max(1e-4f, duration - attack));
        float tail = duration - t;
        if (tail < EdgeFade) level *= tail / EdgeFade;
        return level;
    }

    /// <summary>A RIFF/WAVE file (16-bit PCM, mono) holding the samples, for players that stream a file.</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return wav;
    }
}
