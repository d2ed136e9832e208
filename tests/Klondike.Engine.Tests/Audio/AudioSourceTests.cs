/*
 * Checks the audio layer without a sound device. The silent backend is driven by runtime frames to
 * test timing, while a recording backend keeps the voices it starts so that volumes and stops can
 * be read back. The runtime and the backend are shared by the whole process, so a test resets the
 * first and puts back a silent backend after replacing the second.
 */
using Klondike.Engine.Audio;
using Klondike.Engine.Core;

namespace Klondike.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// 22050 samples count as half a second, which means 44100 samples a second.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("Draw", new short[22050]);

    [Fact]
    public void A_silent_voice_plays_for_its_clip_length_a_loop_until_stopped_and_a_pause_holds_the_rest()
    {
        var runtime = Runtime.Reset();
        var backend = new SilentAudioBackend();
        var once = backend.Play(HalfSecond, 1f, loop: false)!;
        var loop = backend.Play(HalfSecond, 1f, loop: true)!;

        // Leaves 0.2 of the 0.5 seconds. The one second spent paused must not count, and the 0.25
        // after resuming runs past the end.
        runtime.Frame(0.3f);
        once.Pause();
        runtime.Frame(1f);
        Assert.False(once.IsPlaying);
        once.Resume();
        Assert.True(once.IsPlaying);
        runtime.Frame(0.25f);

        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void A_source_sends_its_volume_to_the_playing_voice_and_stops_it_when_the_clip_changes()
    {
        Runtime.Reset();
        var backend = new RecordingBackend();
        AudioEngine.Backend = backend;
        try
        {
            var source = new GameObject("Music").AddComponent<AudioSource>();
            source.Clip = HalfSecond;
            source.Loop = true;
            // A volume of zero must still start a voice, so that raising the volume later has
            // something to act on.
            source.Volume = 0f;
            source.Play();
            source.Volume = 0.25f;
            source.PlayOneShot(HalfSecond, 0.5f);
            source.Volume = 0.5f;

            // The one-shot starts at the source's volume times its own scale, 0.25 * 0.5 = 0.125,
            // and doesn't loop although the source does.
            Assert.Equal([(true, 0f), (false, 0.125f)], backend.Started.Select(v => (v.Loop, v.StartVolume)));
            Assert.Equal(0.5f, backend.Started[0].Volume);
            // The one-shot follows later volume changes with its scale kept: 0.5 * 0.5 = 0.25.
            Assert.Equal(0.25f, backend.Started[1].Volume);
            Assert.True(source.IsPlaying);

            source.Clip = new AudioClip("Other", new short[10]);
            Assert.False(source.IsPlaying);
            Assert.True(backend.Started[0].Stopped);
        }
        finally
        {
            // Runs even when an assertion fails, so later tests don't play into this recorder.
            AudioEngine.Backend = new SilentAudioBackend();
        }
    }

    [Fact]
    public void Pause_and_unpause_reach_the_voice_and_a_source_without_a_clip_plays_nothing()
    {
        Runtime.Reset();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        // With no clip set, Play must neither throw nor count as playing.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = HalfSecond;
        source.Play();
        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<Voice> Started { get; } = [];

        public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
        {
            var voice = new Voice(volume, loop);
            Started.Add(voice);
            return voice;
        }

        public sealed class Voice(float volume, bool loop) : IAudioVoice
        {
            /// <summary>
            /// Keeps the first value, while Volume is overwritten by the source during play.
            /// </summary>
            public float StartVolume { get; } = volume;
            public bool Loop { get; } = loop;
            public bool Stopped { get; private set; }
            public float Volume { get; set; } = volume;
            /// <summary>
            /// Depends on Stop alone: frames and pauses don't end this voice, so a source that
            /// stops playing must have called Stop.
            /// </summary>
            public bool IsPlaying => !Stopped;
            public void Pause() { }
            public void Resume() { }
            public void Stop() => Stopped = true;
        }
    }
}
