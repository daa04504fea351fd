/*
 * Tests the synthesizer that turns a list of tones into 16-bit samples and wraps them as a WAV
 * file. Render is judged by measurable traits of its output, such as length, silence, peak and
 * zero crossings, rather than by stored waveforms. Times in seconds become sample indexes through
 * Rate, and Peak does that conversion for the loudness checks.
 */
using Glint.Desktop.Audio;
using Glint.Game.Art;
using Xunit;

namespace Glint.Tests.Desktop;

public sealed class ToneSynthTests
{
    /// <summary>
    /// The expected lengths below are literal counts for 44100 samples a second, such as 0.35 s
    /// giving 15435, so they must change if the rate does.
    /// </summary>
    private const int Rate = ToneSynth.SampleRate;

    [Theory]
    [InlineData(0f, 0.5f, 22050)]
    [InlineData(0.25f, 0.1f, 15435)]
    [InlineData(0f, 0.05f, 2205)]
    public void Length_covers_the_last_tone(float start, float duration, int expected)
    {
        var samples = ToneSynth.Render(new[] { new Tone(start, duration, 440, 440) });
        Assert.Equal(expected, samples.Length);
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Noise)]
    public void Silent_outside_its_tones_and_sounding_inside(Wave wave)
    {
        // Two tones with a gap between them: 0.1-0.2 s and 0.4-0.5 s.
        var samples = ToneSynth.Render(new[] { new Tone(0.1f, 0.1f, 600, 300, wave, 0.4f), new Tone(0.4f, 0.1f, 300, 600, wave, 0.4f) });
        Assert.All(samples[..(int)(0.1f * Rate)], s => Assert.Equal(0, s));
        // The gap is read from sample 8821, one past the end of the first tone, up to the start of
        // the second at 17640.
        Assert.All(samples[(int)(0.2f * Rate + 1)..(int)(0.4f * Rate)], s => Assert.Equal(0, s));
        Assert.True(Peak(samples, 0.1f, 0.2f) > 3000, "first tone sounds");
        Assert.True(Peak(samples, 0.4f, 0.5f) > 3000, "second tone sounds");
        // Each tone ends on silence, so it stops without a click.
        Assert.Equal(0, samples[^1]);
    }

    [Theory]
    [InlineData(Wave.Sine, 0.5f)]
    [InlineData(Wave.Square, 0.3f)]
    [InlineData(Wave.Noise, 0.45f)]
    public void Amplitude_stays_within_the_tone_volume(Wave wave, float volume)
    {
        var samples = ToneSynth.Render(new[] { new Tone(0, 0.3f, 300, 900, wave, volume, 0.01f) });
        int peak = Peak(samples, 0, 0.3f);
        // For volume 0.5 the peak must lie between 8191 and 16384; the extra 1 leaves room for
        // rounding.
        Assert.InRange(peak, (int)(volume * 0.5f * short.MaxValue), (int)(volume * short.MaxValue) + 1);
    }

    [Fact]
    public void Loud_chords_are_clamped_not_wrapped()
    {
        var tones = new Tone[6];
        // Six full-volume squares in step add up to far more than a short can hold.
        for (int i = 0; i < tones.Length; i++) tones[i] = new Tone(0, 0.2f, 200, 200, Wave.Square, 1f);
        var samples = ToneSynth.Render(tones);
        Assert.Equal(short.MaxValue, Peak(samples, 0, 0.2f));
        // The negative side stops at -32767, so both halves of the wave clip at the same height.
        Assert.DoesNotContain(samples, s => s == short.MinValue);
    }

    [Theory]
    [InlineData(220f)]
    [InlineData(440f)]
    [InlineData(1000f)]
    public void A_sine_crosses_zero_twice_per_cycle(float hz)
    {
        var samples = ToneSynth.Render(new[] { new Tone(0, 1f, hz, hz, Wave.Sine, 0.5f) });
        int crossings = 0;
        // Zero counts as positive, so a run such as -5, 0, 5 is one crossing, not two.
        for (int i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0 && samples[i] >= 0) || (samples[i - 1] >= 0 && samples[i] < 0)) crossings++;
        Assert.InRange(crossings, 2 * hz * 0.97f, 2 * hz * 1.03f);
    }

    [Fact]
    public void Noise_is_the_same_on_every_render()
    {
        var tones = new[] { new Tone(0, 0.2f, 2400, 1800, Wave.Noise, 0.3f) };
        // Compares sample by sample, so noise must not carry random state from one render to the
        // next.
        Assert.Equal(ToneSynth.Render(tones), ToneSynth.Render(tones));
    }

    [Fact]
    public void Wav_holds_a_header_and_every_sample()
    {
        var samples = new short[] { 0, 1000, -1000, short.MaxValue };
        var wav = ToneSynth.ToWav(samples);
        Assert.Equal(44 + 2 * samples.Length, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(Rate, BitConverter.ToInt32(wav, 24));
        // The third sample starts 4 bytes after the 44-byte header; a negative value also checks
        // sign and byte order.
        Assert.Equal(-1000, BitConverter.ToInt16(wav, 44 + 4));
    }

    private static int Peak(short[] samples, float from, float to)
    {
        int peak = 0;
        int end = Math.Min(samples.Length, (int)(to * Rate));
        // Widened to int first, because Math.Abs throws on short.MinValue.
        for (int i = (int)(from * Rate); i < end; i++) peak = Math.Max(peak, Math.Abs((int)samples[i]));
        return peak;
    }
}
