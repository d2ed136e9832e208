namespace Klondike.Engine.Tweening;

/// <summary>Easing curves; <see cref="Unset"/> means the game-wide <see cref="Tweens.DefaultEase"/>.</summary>
public enum Ease
{
    Unset,
    Linear,
    InQuad,
    OutQuad,
    InCubic,
    OutCubic,
    InSine,
    InOutSine,
    OutBack,
    OutElastic,
}
