/*
 * Checks the generated sound clips by measuring their samples, since a test cannot listen. The
 * clips are built once and looked up by name. Peak and RMS level stand for loudness, zero
 * crossings for pitch, and the step between neighbouring samples for clicks. The limits are wide
 * ranges, so a sound may be retuned without breaking them.
 */
using Klondike.Engine.Audio;
using Klondike.Models;
using Klondike.Sound;

namespace Klondike.Tests.Sound;

public sealed class SoundLibraryTests
{
    /// <summary>
    /// Lazy builds the clips on first use and shares them between tests, so a test must not change
    /// the samples.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<AudioClip>> Shared = new(SoundLibrary.Create);

    private static AudioClip Clip(string name) => Shared.Value.Single(c => c.Name == name);

    [Fact]
    public void Builds_one_mono_clip_per_sound_key()
    {
        var clips = Shared.Value;
        Assert.Equal(["Music", "shuffling-cards-1", "Deal", "Draw", "mixkit-game-magic-hint-962", "button", "Error"], clips.Select(c => c.Name));
        Assert.All(clips, c => Assert.Equal((44100, 1), (c.SampleRate, c.Channels)));
    }

    [Theory]
    [InlineData("Music", 16f, 24f)]
    [InlineData("shuffling-cards-1", 0.7f, 0.9f)]
    [InlineData("Deal", 0.06f, 0.1f)]
    [InlineData("Draw", 0.1f, 0.14f)]
    [InlineData("mixkit-game-magic-hint-962", 0.5f, 0.7f)]
    [InlineData("button", 0.03f, 0.05f)]
    [InlineData("Error", 0.2f, 0.3f)]
    public void Each_clip_has_its_length_is_audible_and_never_clips(string name, float minSeconds, float maxSeconds)
    {
        var clip = Clip(name);
        var samples = clip.Samples;

        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // The cast to int is needed: Math.Abs on the short value -32768 throws an
        // OverflowException.
        var peak = samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 30000);
        Assert.True(Rms(samples, 0, samples.Length) > 300, $"{name} is audible");
    }

    [Theory]
    [InlineData("shuffling-cards-1")]
    [InlineData("Deal")]
    [InlineData("Draw")]
    [InlineData("mixkit-game-magic-hint-962")]
    [InlineData("button")]
    [InlineData("Error")]
    public void Effects_start_and_end_in_silence_so_they_do_not_click(string name)
    {
        var samples = Clip(name).Samples;

        Assert.InRange(samples[0], -200, 200);
        // The last 20 samples are under half a millisecond at 44100 Hz.
        Assert.True(Rms(samples, samples.Length - 20, 20) < 200, $"{name} ends quietly");
    }

    [Fact]
    public void Hint_rises_in_pitch()
    {
        var samples = Clip(Audio.SfxHint).Samples;
        // The two windows start at 30 ms and 300 ms and both last 60 ms, 2646 samples at 44100 Hz.
        // Equal lengths let the raw counts be compared.
        var rate = SoundLibrary.SampleRate;

        // Zero crossings per second measure the dominant pitch of a stretch of bell tones.
        Assert.True(Crossings(samples, rate * 30 / 1000, rate * 60 / 1000) < Crossings(samples, rate * 300 / 1000, rate * 60 / 1000));
    }

    [Fact]
    public void Music_loops_without_a_seam_and_keeps_playing_throughout()
    {
        var samples = Clip(Audio.Music).Samples;

        // Despite the name this becomes the largest step between neighbours, not an average; the
        // jump from the last sample to the first may not exceed it.
        var typicalStep = 0.0;
        for (var i = 1; i < samples.Length; i++) typicalStep = Math.Max(typicalStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= typicalStep, "the end joins the start like any two neighbouring samples");
        Assert.True(Rms(samples, 0, 2000) > 300, "the loop's start already sounds: the last notes ring over it");
        var second = SoundLibrary.SampleRate;
        // Only whole seconds are measured; a shorter remainder at the end is left out.
        for (var s = 0; s + second <= samples.Length; s += second) Assert.True(Rms(samples, s, second) > 500, $"second {s / second} is not silent");
    }

    /// <summary>
    /// Root mean square of a stretch: 300 and -300 give 300, where a plain mean would give 0. The
    /// count must be above zero.
    /// </summary>
    private static double Rms(short[] samples, int start, int count)
    {
        var sum = 0.0;
        for (var i = start; i < start + count; i++) sum += (double)samples[i] * samples[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Counts sign changes, two per full wave, so 440 Hz over 60 ms gives about 53. Zero counts as
    /// positive: -1 to 0 is a crossing, 0 to 5 is not.
    /// </summary>
    private static int Crossings(short[] samples, int start, int count)
    {
        var n = 0;
        for (var i = start + 1; i < start + count; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0)) n++;
        }

        return n;
    }
}
