/*
 * Plays sound effects and music by clip name and triggers short vibrations. The constructor
 * indexes the configured clips, and both play methods look them up through TryGetClip, which logs
 * an unknown key and lets the call end quietly. Music uses one looping source with a fade-in and a
 * fade-out that are each created once and then restarted. Both fades write the same volume, so
 * PlayMusic and StopMusic each pause the other's fade before running their own. Failures in the
 * platform bridge are logged and do not reach the caller.
 */
using System.Numerics;
using Klondike.Engine.Audio;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;
using Klondike.Engine.Tweening;
using Klondike.Models;
using Klondike.Services.Interfaces;
using Klondike.Services.Platform;

namespace Klondike.Services;

/// <summary>Sound effects by key, the looping music with its two kept fades, and vibration.</summary>
public sealed class AudioService : IAudioService
{
    public const float FadeDuration = 2.0f;
    public const string MusicObjectName = "Music";
    public const long VibrationMilliseconds = 30;

    private readonly Dictionary<string, AudioClip> _audioMap;
    private readonly IPlatformBridge? _bridge;
    /// <summary>
    /// The delegates are made once in the constructor and shared by both fades.
    /// </summary>
    private readonly Func<float> _getMusicVolume;
    private readonly Action<float> _setMusicVolume;
    private readonly Action _playMusicSource;
    private readonly Action _stopMusicSource;
    private Transform? _camTransform;
    private AudioSource? _music;
    private Tweener<float>? _tweenFadeIn;
    private Tweener<float>? _tweenFadeOut;
    private float _volumeMusic;
    private float _volumeSfx;
    private bool _hapticsEnabled;

    /// <param name="bridge">The device bridge for vibration; by default the host's <see cref="PlatformBridge.Current"/>.</param>
    public AudioService(Audio.Config config, IPlatformBridge? bridge = null)
    {
        _hapticsEnabled = true;
        _volumeMusic = 1f;
        _volumeSfx = 1f;
        _bridge = bridge;
        _getMusicVolume = GetMusicVolume;
        _setMusicVolume = SetMusicVolume;
        _playMusicSource = PlayMusicSource;
        _stopMusicSource = StopMusicSource;

        // A missing config and a missing list are handled alike: the map stays empty, and later
        // lookups only log a warning.
        var clips = config?.AudioClips;
        _audioMap = new Dictionary<string, AudioClip>(clips?.Count ?? 0, StringComparer.Ordinal);
        if (clips is null)
        {
            Log.Warning("The audio clip list is missing; the game runs without sound.");
            return;
        }
        foreach (var clip in clips)
        {
            if (clip is null) continue;
            // TryAdd leaves an existing entry alone, which is why the first of two clips with one
            // name is kept.
            if (!_audioMap.TryAdd(clip.Name, clip)) Log.Warning("The audio clip list holds '" + clip.Name + "' twice; the first one plays.");
        }
    }

    public void PlayMusic(string key, float volume)
    {
        if (!TryGetClip(key, out var clip)) return;
        var v = _volumeMusic * volume;
        // Written as a negation so that NaN is refused along with zero and negative volumes. The
        // return comes before any change, so a muted call leaves the current music as it was.
        if (!(v > 0f)) return;

        // The source is an object in the scene and can be destroyed while this service lives on,
        // so it is checked and made anew when needed.
        if (_music is null || _music.IsDestroyed)
        {
            _music = new GameObject(MusicObjectName).AddComponent<AudioSource>();
            _music.SpatialBlend = 0f;
            // Starts silent; the fade-in raises the volume from here.
            _music.Volume = 0f;
            _music.Loop = true;
            _music.Clip = clip;
            _music.Play();
        }
        else
        {
            _music.Clip = clip;
        }

        _tweenFadeOut?.Pause();
        // Auto-kill is off, so a finished fade can be run again. Play is hooked to its rewind,
        // which gets a source stopped by an earlier fade-out playing again when the fade restarts.
        if (_tweenFadeIn is not null)
        {
            _tweenFadeIn.Restart();
            return;
        }
        _tweenFadeIn = Tweens.To(_getMusicVolume, _setMusicVolume, v, FadeDuration)
            .SetEase(Ease.InQuad)
            .SetAutoKill(false)
            .OnRewind(_playMusicSource);
    }

    public void PlaySfx(string key, float volume)
    {
        if (!TryGetClip(key, out var clip)) return;
        // The camera's transform is kept between calls and looked up again once destroyed. With no
        // main camera the sound is played at the world origin.
        if (_camTransform is null || _camTransform.IsDestroyed) _camTransform = Camera.Main?.Transform;
        var v = _volumeSfx * volume;
        if (!(v > 0f)) return;
        AudioSource.PlayClipAtPoint(clip, _camTransform?.Position ?? Vector3.Zero, v);
    }

    public void Vibrate()
    {
        if (!_hapticsEnabled) return;
        IBridgeObject? player = null;
        IBridgeObject? activity = null;
        IBridgeObject? vibrator = null;
        try
        {
            // Each step needs the object from the step before. If one throws, the later variables
            // stay null and Release skips them.
            player = (_bridge ?? PlatformBridge.Current).FindClass(BridgeNames.PlayerClass);
            activity = player.GetStatic(BridgeNames.CurrentActivity);
            vibrator = activity.CallObject(BridgeNames.GetSystemService, BridgeNames.VibratorService);
            if (vibrator.CallBool(BridgeNames.HasVibrator)) vibrator.Call(BridgeNames.Vibrate, VibrationMilliseconds);
        }
        catch (Exception e)
        {
            Log.Warning("Haptic feedback failed: " + e.Message);
        }
        finally
        {
            // Handles are released in the reverse of the order in which they were obtained.
            Release(vibrator);
            Release(activity);
            Release(player);
        }
    }

    public void SetHaptics(bool enabled) => _hapticsEnabled = enabled;

    /// <summary>
    /// Only stores the factor that later play calls multiply by their own volume: 0.5 here and 0.8
    /// in the call give 0.4. A source already playing is not touched.
    /// </summary>
    public void SetVolume(float volume)
    {
        _volumeMusic = volume;
        _volumeSfx = volume;
    }

    /// <summary>
    /// Does not stop at once: the volume falls to zero over FadeDuration, and the source is stopped
    /// when that fade completes.
    /// </summary>
    public void StopMusic()
    {
        if (_music is null || _music.IsDestroyed) return;
        _tweenFadeIn?.Pause();
        if (_tweenFadeOut is not null)
        {
            _tweenFadeOut.Restart();
            return;
        }
        _tweenFadeOut = Tweens.To(_getMusicVolume, _setMusicVolume, 0f, FadeDuration)
            .SetEase(Ease.OutQuad)
            .SetAutoKill(false)
            .OnComplete(_stopMusicSource);
    }

    private bool TryGetClip(string key, out AudioClip clip)
    {
        // The null test comes first because a dictionary lookup throws on a null key.
        if (key is not null && _audioMap.TryGetValue(key, out clip!)) return true;
        Log.Warning("Couldn't find '" + key + "' AudioClip.");
        clip = null!;
        return false;
    }

    /// <summary>
    /// Catches its own exceptions so that one failed disposal neither keeps the other handles from
    /// being released nor escapes the finally block in Vibrate.
    /// </summary>
    private static void Release(IBridgeObject? handle)
    {
        if (handle is null) return;
        try
        {
            handle.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("Haptic feedback failed: " + e.Message);
        }
    }

    // The fades follow whichever music source is current, so a source made anew after a scene change still fades.
    private float GetMusicVolume() => _music is { IsDestroyed: false } music ? music.Volume : 0f;

    /// <summary>
    /// A fade may still be running after its source is destroyed; the value is then dropped.
    /// </summary>
    private void SetMusicVolume(float volume)
    {
        if (_music is { IsDestroyed: false } music) music.Volume = volume;
    }

    private void PlayMusicSource()
    {
        if (_music is { IsDestroyed: false } music) music.Play();
    }

    /// <summary>
    /// Runs at the end of the fade-out. The source object is kept, so the next PlayMusic can use it
    /// again.
    /// </summary>
    private void StopMusicSource()
    {
        if (_music is { IsDestroyed: false } music) music.Stop();
    }
}
