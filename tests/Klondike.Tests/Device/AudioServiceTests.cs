/*
 * Checks music fades and sound effects by stepping the engine in fixed frames and reading volumes
 * at known times. The constructor resets the runtime, wakes the scene and installs a recording
 * backend, so what was started can be read from its voices without sound. Music looks up the
 * service's source in the scene, and Run moves the fades forward. Two rules recur: a fade lasts
 * two seconds, and the volume of the first successful PlayMusic stays the end volume for later
 * ones.
 */
using Klondike.Engine.Audio;
using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Services;

namespace Klondike.Tests.Device;

public sealed class AudioServiceTests : IDisposable
{
    private const float Step = 0.1f;

    private readonly Runtime _runtime;
    private readonly RecordingAudioBackend _backend = new();
    private readonly LogCapture _log = new();
    private readonly AudioService _service;

    public AudioServiceTests()
    {
        _runtime = Runtime.Reset();
        _runtime.Scene.Wake();
        AudioEngine.Backend = _backend;
        var config = new Audio.Config { AudioClips = [Clip(Audio.Music), Clip("Calm"), Clip(Audio.SfxDraw)] };
        _service = new AudioService(config, new FakeBridge());
    }

    public void Dispose()
    {
        // The backend is static and would otherwise outlive this test.
        AudioEngine.Backend = null!;
        _log.Dispose();
    }

    /// <summary>
    /// Null until a PlayMusic call has really started something, which the tests use as proof that
    /// nothing was played.
    /// </summary>
    private AudioSource? Music => _runtime.Scene.Find(AudioService.MusicObjectName)?.GetComponent<AudioSource>();

    [Fact]
    public void Music_starts_silent_and_rises_over_two_seconds_with_InQuad_to_the_first_calls_volume()
    {
        _service.PlayMusic(Audio.Music, 0.5f);

        var music = Assert.IsType<AudioSource>(Music);
        Assert.True(music.Loop);
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, music.Volume);

        Run(1f);
        // One of two seconds is half the fade, and InQuad squares it: 0.5 * 0.5 = 0.25 of the end
        // volume 0.5, which is 0.125.
        Assert.Equal(0.5f * 0.25f, music.Volume, 3);
        Run(1f);
        Assert.Equal(0.5f, music.Volume, 3);
        Run(3f);
        Assert.Equal(0.5f, music.Volume, 3);
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void A_second_play_restarts_the_clip_and_fades_in_again_to_the_first_end_volume()
    {
        _service.PlayMusic(Audio.Music, 0.5f);
        Run(2.5f);

        // The 0.9 has no effect on the end volume; the fade rises to the first call's 0.5 again.
        _service.PlayMusic(Audio.Music, 0.9f);

        Assert.Equal(0f, Music!.Volume);
        Assert.Equal(2, _backend.Voices.Count);
        Assert.True(_backend.Voices[0].Stopped);
        Run(2f);
        Assert.Equal(0.5f, Music.Volume, 3);
    }

    [Fact]
    public void Another_key_gives_the_source_the_new_clip_from_its_beginning()
    {
        _service.PlayMusic(Audio.Music, 0.5f);
        Run(2.5f);

        _service.PlayMusic("Calm", 0.5f);

        Assert.Equal("Calm", Music!.Clip!.Name);
        Assert.Equal("Calm", _backend.Voices[^1].Clip);
        Assert.True(_backend.Voices[^1].IsPlaying);
    }

    [Fact]
    public void Stop_before_any_music_does_nothing_and_makes_no_fade()
    {
        _service.StopMusic();
        Run(3f);

        Assert.Null(Music);
        Assert.Equal(0, _runtime.Tweens.Count);
        Assert.Empty(_backend.Voices);
    }

    [Fact]
    public void Stop_during_the_fade_in_pauses_it_and_the_completed_fade_out_stops_the_source()
    {
        _service.PlayMusic(Audio.Music, 1f);
        Run(1f);
        Assert.Equal(0.25f, Music!.Volume, 3);

        _service.StopMusic();
        Run(1f);
        // The fade-out drops quickly at first: half way, a quarter of its start volume is left. It
        // started at 0.25, so 0.0625 remains.
        Assert.Equal(0.25f * 0.25f, Music.Volume, 3);
        Assert.True(Music.IsPlaying);

        // Run works in whole steps, so 1.05 makes 11 frames, or 1.1 seconds, which takes the
        // fade-out safely past its two-second end.
        Run(1.05f);
        Assert.Equal(0f, Music.Volume);
        Assert.False(Music.IsPlaying);
        // The paused fade-in would lift the volume again during these two seconds if it were still
        // running.
        Run(2f);
        Assert.Equal(0f, Music.Volume);
    }

    [Fact]
    public void Play_after_a_completed_fade_out_plays_the_clip_again_from_silence()
    {
        _service.PlayMusic(Audio.Music, 0.6f);
        Run(2.5f);
        _service.StopMusic();
        Run(2.5f);
        Assert.False(Music!.IsPlaying);

        _service.PlayMusic(Audio.Music, 0.2f);

        Assert.True(Music.IsPlaying);
        Assert.Equal(0f, Music.Volume);
        Run(2.5f);
        Assert.Equal(0.6f, Music.Volume, 3);
    }

    [Fact]
    public void Music_stopped_in_the_frame_it_was_started_plays_again_on_the_next_play()
    {
        // Start-up: the options start the music and the home screen stops it before either fade has moved.
        _service.PlayMusic(Audio.Music, 0.7f);
        _service.StopMusic();
        Run(2.5f);
        Assert.False(Music!.IsPlaying);

        // The end volume was fixed at 0.7 by the first call, although its fade never moved. One
        // second in, the volume is therefore 0.7 * 0.25 = 0.175, not 0.25.
        _service.PlayMusic(Audio.Music, 1f);

        Assert.True(Music.IsPlaying);
        Run(1f);
        Assert.Equal(0.7f * 0.25f, Music.Volume, 3);
        Run(1.5f);
        Assert.Equal(0.7f, Music.Volume, 3);
    }

    [Fact]
    public void Play_during_a_fade_out_holds_the_fade_out_where_it_is_and_fades_in_from_zero()
    {
        _service.PlayMusic(Audio.Music, 1f);
        Run(2.5f);
        _service.StopMusic();
        Run(1f);

        // The fade-out has a second left. Were it not held, it would go on pulling the volume down
        // and stop the source at its end, so the last assertions would fail.
        _service.PlayMusic(Audio.Music, 1f);

        Assert.Equal(0f, Music!.Volume);
        Run(1f);
        Assert.Equal(0.25f, Music.Volume, 3);
        Run(1.5f);
        Assert.Equal(1f, Music.Volume, 3);
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void A_second_stop_fades_out_again_from_the_volume_the_first_one_started_at()
    {
        _service.PlayMusic(Audio.Music, 0.8f);
        Run(2.5f);
        _service.StopMusic();
        Run(2.5f);

        // The source is already silent and stopped, but the new fade-out puts the volume back to
        // 0.8 before it falls to zero again.
        _service.StopMusic();

        Assert.Equal(0.8f, Music!.Volume, 3);
        Run(2.5f);
        Assert.Equal(0f, Music.Volume);
        Assert.False(Music.IsPlaying);
    }

    /// <summary>
    /// The products are 0, 0 and -1. The keys exist, so no warning is expected, and neither a
    /// source nor a fade may be made.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 1f)]
    public void Nothing_plays_when_factor_times_volume_is_not_above_zero(float factor, float volume)
    {
        _service.SetVolume(factor);

        _service.PlayMusic(Audio.Music, volume);
        _service.PlaySfx(Audio.SfxDraw, volume);
        Run(3f);

        Assert.Null(Music);
        Assert.Empty(_backend.Voices);
        Assert.Equal(0, _runtime.Tweens.Count);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Volume_zero_leaves_playing_music_as_it_is_until_it_is_stopped()
    {
        _service.PlayMusic(Audio.Music, 0.5f);
        Run(2.5f);

        // The factor counts only when something is played: the running music keeps its 0.5, and
        // the request for "Calm" is dropped without touching the source.
        _service.SetVolume(0f);
        _service.PlayMusic("Calm", 1f);
        Run(1f);

        Assert.Equal(Audio.Music, Music!.Clip!.Name);
        Assert.Equal(0.5f, Music.Volume, 3);
        _service.StopMusic();
        Run(2.5f);
        Assert.False(Music.IsPlaying);
    }

    [Fact]
    public void Effects_play_once_at_the_volume_times_the_factor()
    {
        _service.SetVolume(0.5f);

        _service.PlaySfx(Audio.SfxDraw, 0.8f);
        _service.PlaySfx(Audio.SfxDraw, 0.8f);

        Assert.Equal(2, _backend.Voices.Count);
        Assert.All(_backend.Voices, v =>
        {
            Assert.Equal(Audio.SfxDraw, v.Clip);
            Assert.Equal(0.4f, v.StartVolume, 3);
            Assert.False(v.Loop);
        });
    }

    /// <summary>
    /// The key is looked up before the volume is judged, so each of the two calls warns even when
    /// nothing would have been heard.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_missing_key_is_warned_about_even_at_volume_zero(float volume)
    {
        _service.PlaySfx("nope", volume);
        _service.PlayMusic("nope", volume);

        Assert.Equal(["Couldn't find 'nope' AudioClip.", "Couldn't find 'nope' AudioClip."], _log.Warnings);
        Assert.Null(Music);
        Assert.Empty(_backend.Voices);
    }

    /// <summary>
    /// The small margin absorbs rounding in the summed steps, so Run(1f) gives 10 frames and not an
    /// eleventh when the sum lands just below 1. A length between steps is rounded up.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 0.0001f; t += Step) _runtime.Frame(Step);
    }

    private static AudioClip Clip(string name) => new(name, new short[4410]);
}
