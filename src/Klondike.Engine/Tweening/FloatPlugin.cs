/*
 * Adds and interpolates single floats for tweens.
 */
namespace Klondike.Engine.Tweening;

internal sealed class FloatPlugin : TweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();

    public override float Add(float a, float b) => a + b;

    /// <summary>
    /// An eased value past 1 overshoots: 0 to 10 at 1.1 gives 11.
    /// </summary>
    public override float Evaluate(float start, float end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : start + (end - start) * eased;
}
