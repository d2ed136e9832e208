/*
 * Exercises the sound backend against OpenAL's null output, covering failed start-up, the life of
 * a voice and clips it cannot play. LogCapture collects warnings, so the tests can also check that
 * problems are reported just once. Timing is real: one test sleeps until a short clip has ended.
 */
using Klondike.Engine.Audio;
using Klondike.Engine.Core;

namespace Klondike.Desktop.Tests;

public sealed class SoundEffectAudioBackendTests
{
    /// <summary>
    /// Runs before the first test, so the driver is chosen before a backend is created. A value
    /// already set from outside wins.
    /// </summary>
    static SoundEffectAudioBackendTests()
    {
        // OpenAL's null output: real mixing at real pace, no sound card needed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"))) DisplayServer.SetEnvironment("ALSOFT_DRIVERS", "null");
    }

    [Fact]
    public void A_sound_system_that_fails_to_start_leaves_one_warning_and_a_silent_game()
    {
        using var log = new LogCapture();

        var backend = SoundEffectAudioBackend.Create(() => throw new InvalidOperationException("no device"));
        var voice = backend.Play(Tone("beep", 0.2f), 1f, false);

        Assert.IsType<SilentAudioBackend>(backend);
        // Even the silent backend hands out a voice, so this play call yields no null.
        Assert.NotNull(voice);
        Assert.Single(log.Warnings);
        Assert.Contains("no device", log.Warnings.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Voices_play_pause_resume_stop_and_end_with_their_clip_unless_looped()
    {
        Runtime.Reset();
        using var log = new LogCapture();
        using var backend = (SoundEffectAudioBackend)SoundEffectAudioBackend.Create();
        var clip = Tone("short", 0.15f);

        var once = backend.Play(clip, 0.5f, false)!;
        // Asks for volume 2, which is limited to 1 as checked below.
        var looped = backend.Play(clip, 2f, true)!;

        Assert.True(once.IsPlaying);
        Assert.Equal(1f, looped.Volume);
        once.Pause();
        Assert.False(once.IsPlaying);
        once.Resume();
        Assert.True(once.IsPlaying);
        // 400 ms is well over the clip's 150 ms, so the single voice has ended while the looped
        // one must still run.
        Thread.Sleep(400);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        Assert.Empty(log.Warnings);

        // Finished voices are released on the next play, and stay safe to touch.
        backend.Play(clip, 1f, false);
        // One voice has ended and the other was stopped, so only the new one remains.
        Assert.Equal(1, backend.VoiceCount);
        once.Volume = 0.3f;
        once.Resume();
        Assert.False(once.IsPlaying);
    }

    /// <summary>
    /// Three channels with samples, and one channel with none.
    /// </summary>
    [Theory]
    [InlineData(3, 100)]
    [InlineData(1, 0)]
    public void A_clip_that_cannot_be_played_warns_once_and_plays_nothing(int channels, int samples)
    {
        using var log = new LogCapture();
        using var backend = (SoundEffectAudioBackend)SoundEffectAudioBackend.Create();
        var clip = new AudioClip("odd", new short[samples], 44100, channels);

        Assert.Null(backend.Play(clip, 1f, false));
        Assert.Null(backend.Play(clip, 1f, false));
        Assert.Single(log.Warnings);
        Assert.Contains("'odd'", log.Warnings.Single(), StringComparison.Ordinal);
    }

    private static AudioClip Tone(string name, float seconds)
    {
        // 0.15 seconds gives 6615 samples. The peak of 8000 fits a short.
        var samples = new short[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.06f) * 8000);
        return new AudioClip(name, samples);
    }
}
