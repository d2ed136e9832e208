using Klondike.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Klondike.Desktop;

/// <summary>One playing clip; safe to use after it finished or was released.</summary>
internal sealed class SoundEffectVoice : IAudioVoice
{
    private readonly AudioDevicePause? _device;
    private SoundEffectInstance? _instance;
    private float _volume;

    /// <param name="device">Resumed before the voice starts; null where the device is never paused.</param>
    public SoundEffectVoice(SoundEffectInstance instance, AudioDevicePause? device = null)
    {
        _instance = instance;
        _device = device;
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

    public bool IsPlaying
    {
        get
        {
            try
            {
                return _instance is { IsDisposed: false, State: SoundState.Playing };
            }
            catch (ObjectDisposedException)
            {
                // Released by its backend on another thread meanwhile.
                return false;
            }
        }
    }

    /// <summary>Stopped by itself or by a call; paused voices are not finished.</summary>
    internal bool IsFinished => _instance is null || _instance.State == SoundState.Stopped;

    public void Pause()
    {
        if (_instance is { State: SoundState.Playing }) _instance.Pause();
    }

    public void Resume()
    {
        if (_instance is { State: SoundState.Paused }) Start();
    }

    /// <summary>Plays from the start, or on from where it was paused; the device is resumed first.</summary>
    internal void Start()
    {
        if (_instance is null) return;
        if (_device is not null) _device.Start(this, _instance);
        else if (_instance.State == SoundState.Paused) _instance.Resume();
        else _instance.Play();
    }

    public void Stop() => _instance?.Stop();

    internal void Release()
    {
        _instance?.Dispose();
        _instance = null;
    }
}
