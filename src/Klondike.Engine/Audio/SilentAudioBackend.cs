/*
 * Stands in for a real audio device by timing each voice against Time.RealTime, so callers that
 * wait on IsPlaying still see clips end.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.Audio;

/// <summary>Plays nothing; its voices report playing until their clip's length has passed in real time (a loop until stopped).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public IAudioVoice? Play(AudioClip clip, float volume, bool loop) => new SilentVoice(clip.Length, volume, loop);

    private sealed class SilentVoice(float length, float volume, bool loop) : IAudioVoice
    {
        private double _startedAt = Time.RealTime;
        /// <summary>
        /// Negative means not paused.
        /// </summary>
        private double _pausedAt = -1;
        private bool _stopped;

        public float Volume { get; set; } = volume;

        public bool IsPlaying
        {
            get
            {
                if (_stopped) return false;
                if (_pausedAt >= 0) return false;
                return loop || Time.RealTime - _startedAt < length;
            }
        }

        public void Pause()
        {
            if (_stopped || _pausedAt >= 0) return;
            _pausedAt = Time.RealTime;
        }

        public void Resume()
        {
            if (_pausedAt < 0) return;
            // Moves the start forward by the paused span, so paused time does not count: started
            // at 10, paused at 12 and resumed at 15 gives a start of 13, with 2 seconds played.
            _startedAt += Time.RealTime - _pausedAt;
            _pausedAt = -1;
        }

        public void Stop() => _stopped = true;
    }
}
