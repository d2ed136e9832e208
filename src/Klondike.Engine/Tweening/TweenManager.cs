namespace Klondike.Engine.Tweening;

/// <summary>Owns every live tween and advances them each frame.</summary>
public sealed class TweenManager
{
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    internal void KillAll()
    {
    }
}
