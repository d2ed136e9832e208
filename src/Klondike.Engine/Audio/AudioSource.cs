/*
 * Plays one main voice, which Play replaces, and any number of one-shots layered over it. Both
 * start through the backend set in AudioEngine, and the source keeps the voices it gets back so
 * that later volume changes and Stop reach them. Pausing touches the main voice alone. Disabling
 * or destroying the component stops everything it holds.
 */
using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Audio;

/// <summary>Plays a clip through the audio backend; volume changes reach what is playing.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>
    /// Scale is kept beside each voice so that a new source volume can be multiplied by it again;
    /// the list is replaced when the source is cloned.
    /// </summary>
    private List<(IAudioVoice Voice, float Scale)> _oneShots = [];
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private bool _paused;

    /// <summary>Changing the clip stops what the source plays.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            StopVoice();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // Math.Clamp passes NaN through, so NaN is turned into silence first.
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume == value) return;
            _volume = value;
            if (_voice is not null) _voice.Volume = value;
            // With a scale of 0.5, setting the source to 0.8 puts the one-shot at 0.4.
            for (var i = 0; i < _oneShots.Count; i++) _oneShots[i].Voice.Volume = value * _oneShots[i].Scale;
        }
    }

    /// <summary>
    /// Read when Play starts a voice; changing it later leaves the playing one as it is.
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>0 is two-dimensional (the only kind the desktop plays), 1 fully positional.</summary>
    public float SpatialBlend { get; set; }

    public bool IsPlaying => _voice is { IsPlaying: true };

    public void Play()
    {
        StopVoice();
        if (_clip is null) return;
        _voice = Start(_clip, _volume, Loop);
    }

    public void Stop()
    {
        StopVoice();
        for (var i = 0; i < _oneShots.Count; i++) _oneShots[i].Voice.Stop();
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice is null || _paused) return;
        _voice.Pause();
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice is null || !_paused) return;
        _voice.Resume();
        _paused = false;
    }

    /// <summary>Plays a clip once over whatever the source plays, scaled by the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        // Finished one-shots are dropped here, so the list does not grow with each call.
        _oneShots.RemoveAll(static s => !s.Voice.IsPlaying);
        if (Start(clip, _volume * volumeScale, false) is { } voice) _oneShots.Add((voice, volumeScale));
    }

    /// <summary>Plays a clip once at a point; the desktop plays every sound two-dimensional.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        // The voice is not kept, so no source can stop it or change its volume.
        Start(clip, Math.Clamp(volume, 0f, 1f), false);
    }

    internal protected override void OnDisable() => Stop();

    internal protected override void OnDestroy() => Stop();

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (AudioSource)base.CloneFor(target);
        // The copy starts with its own empty list and no voice, so stopping it cannot silence the
        // original.
        copy._oneShots = [];
        copy._voice = null;
        copy._paused = false;
        return copy;
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
        _paused = false;
    }

    private static IAudioVoice? Start(AudioClip clip, float volume, bool loop)
    {
        // A backend failure becomes a warning and a null voice, which callers treat as nothing
        // playing.
        try
        {
            return AudioEngine.Backend.Play(clip, volume, loop);
        }
        catch (Exception e)
        {
            Logging.Log.Warning($"Could not play '{clip.Name}': {e.Message}");
            return null;
        }
    }
}
