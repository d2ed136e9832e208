/*
 * Lets audio tests run without sound: Play makes a voice that counts as playing from the start,
 * adds it to Voices and returns it, so the service and the test look at the same object.
 */
using Klondike.Engine.Audio;

namespace Klondike.Tests.Device;

/// <summary>An audio backend that plays nothing and keeps every voice it started, in order.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    public List<Voice> Voices { get; } = [];

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        var voice = new Voice(clip.Name, volume, loop);
        Voices.Add(voice);
        return voice;
    }

    public sealed class Voice(string clip, float volume, bool loop) : IAudioVoice
    {
        public string Clip { get; } = clip;
        /// <summary>
        /// Keeps the volume given to Play, while Volume may be changed later by the voice's owner.
        /// </summary>
        public float StartVolume { get; } = volume;
        public bool Loop { get; } = loop;
        public float Volume { get; set; } = volume;
        public bool IsPlaying { get; private set; } = true;
        public bool Stopped { get; private set; }

        public void Pause() => IsPlaying = false;

        /// <summary>
        /// A stopped voice stays silent; only a paused one can play again.
        /// </summary>
        public void Resume() => IsPlaying = !Stopped;

        public void Stop()
        {
            Stopped = true;
            IsPlaying = false;
        }
    }
}
