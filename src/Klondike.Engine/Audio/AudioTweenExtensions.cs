using Klondike.Engine.Tweening;

namespace Klondike.Engine.Audio;

/// <summary>The volume tween of an audio source; the source is its target.</summary>
public static class AudioTweenExtensions
{
    public static Tweener<float> TweenVolume(this AudioSource source, float end, float duration) =>
        Tweens.To(() => source.Volume, v => source.Volume = v, end, duration).SetTarget(source);
}
