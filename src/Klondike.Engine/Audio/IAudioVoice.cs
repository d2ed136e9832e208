namespace Klondike.Engine.Audio;

/// <summary>One playing sound of the backend.</summary>
public interface IAudioVoice
{
    float Volume { get; set; }
    bool IsPlaying { get; }
    void Pause();
    void Resume();
    void Stop();
}
