namespace Klondike.Engine.Audio;

/// <summary>The audio backend audio sources play through.</summary>
public static class AudioEngine
{
    private static IAudioBackend _backend = new SilentAudioBackend();

    public static IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend();
    }
}
