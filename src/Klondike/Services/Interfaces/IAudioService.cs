namespace Klondike.Services.Interfaces;

/// <summary>Music, sound effects and vibration.</summary>
public interface IAudioService
{
    void PlayMusic(string key, float volume);

    void PlaySfx(string key, float volume);

    void Vibrate();

    void SetHaptics(bool enabled);

    /// <summary>One volume for music and effects.</summary>
    void SetVolume(float volume);

    void StopMusic();
}
