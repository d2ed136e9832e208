namespace Klondike.Engine.Audio;

/// <summary>Plays clips; the desktop supplies a real one.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the clip; null when it cannot be played.</summary>
    IAudioVoice? Play(AudioClip clip, float volume, bool loop);
}
