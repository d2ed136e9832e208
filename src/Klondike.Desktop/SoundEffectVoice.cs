using Klondike.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Klondike.Desktop;

/// <summary>One playing clip; safe to use after it finished or was released.</summary>
internal sealed class SoundEffectVoice : IAudioVoice
{
    private SoundEffectInstance? _instance;
    private float _volume;

    public SoundEffectVoice(SoundEffectInstance instance)
    {
        _instance = instance;
        _volume = instance.Volume;
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_instance is not null) _instance.Volume = _volume;
        }
    }

    public bool IsPlaying => _instance is { State: SoundState.Playing };

    /// <summary>Stopped by itself or by a call; paused voices are not finished.</summary>
    internal bool IsFinished => _instance is null || _instance.State == SoundState.Stopped;

    public void Pause()
    {
        if (_instance is { State: SoundState.Playing }) _instance.Pause();
    }

    public void Resume()
    {
        if (_instance is { State: SoundState.Paused }) _instance.Resume();
    }

    public void Stop() => _instance?.Stop();

    internal void Release()
    {
        _instance?.Dispose();
        _instance = null;
    }
}
