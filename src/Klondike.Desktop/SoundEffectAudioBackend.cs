using Klondike.Engine.Audio;
using Klondike.Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace Klondike.Desktop;

/// <summary>
/// Plays clips through MonoGame's sound effects: one SoundEffect per clip, one instance per voice.
/// While no voice plays the device is paused (where OpenAL can), so a silent game costs no mixing.
/// </summary>
internal sealed class SoundEffectAudioBackend : IAudioBackend, IDisposable
{
    private static readonly object Unplayable = new();

    private readonly List<SoundEffectVoice> _voices = [];
    private readonly List<SoundEffect> _effects = [];

    /// <summary>Starts the sound system; on any failure logs one warning and returns the silent backend.</summary>
    public static IAudioBackend Create(Action? initialize = null)
    {
        try
        {
            (initialize ?? SoundEffect.Initialize)();
            return new SoundEffectAudioBackend();
        }
        catch (Exception e)
        {
            Log.Warning("No audio device (" + e.GetType().Name + ": " + e.Message + "); the game runs silent.");
            return new SilentAudioBackend();
        }
    }

    /// <summary>Voices still held: playing, paused, or finished but not yet released.</summary>
    internal int VoiceCount => _voices.Count;

    public IAudioVoice? Play(AudioClip clip, float volume, bool loop)
    {
        ReleaseFinished();
        var effect = EffectOf(clip);
        if (effect is null) return null;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            var voice = new SoundEffectVoice(instance, AudioDevicePause.Shared);
            voice.Start();
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e)
        {
            Log.Warning("Could not play '" + clip.Name + "': " + e.Message);
            return null;
        }
    }

    /// <summary>Whether the device is paused for silence; false where it cannot be.</summary>
    internal static bool DevicePaused => AudioDevicePause.Shared is { IsPaused: true };

    /// <summary>Pauses the device if nothing plays; the frame loop calls this once a tick.</summary>
    public static void PauseWhenSilent() => AudioDevicePause.Shared?.PauseWhenSilent();

    public void Dispose()
    {
        foreach (var voice in _voices) voice.Release();
        _voices.Clear();
        foreach (var effect in _effects) effect.Dispose();
        _effects.Clear();
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect { IsDisposed: false } cached) return cached;
        if (ReferenceEquals(clip.BackendHandle, Unplayable)) return null;
        try
        {
            if (clip.Channels is not (1 or 2)) throw new NotSupportedException(clip.Channels + " channels");
            if (clip.Samples.Length == 0) throw new InvalidDataException("no samples");
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            if (!BitConverter.IsLittleEndian) SwapBytes(bytes);
            var effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            clip.BackendHandle = effect;
            _effects.Add(effect);
            return effect;
        }
        catch (Exception e)
        {
            Log.Warning("Clip '" + clip.Name + "' cannot be played: " + e.Message);
            clip.BackendHandle = Unplayable;
            return null;
        }
    }

    private void ReleaseFinished()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (!voice.IsFinished) continue;
            voice.Release();
            _voices.RemoveAt(i);
        }
    }

    private static void SwapBytes(byte[] bytes)
    {
        for (var i = 0; i < bytes.Length; i += 2) (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
    }
}
