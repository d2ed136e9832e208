/*
 * Adds colours channel by channel and blends them for colour tweens.
 */
using Klondike.Engine.Core;

namespace Klondike.Engine.Tweening;

internal sealed class ColorPlugin : TweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();

    public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Exact 0 and 1 return the endpoints themselves, without Lerp's arithmetic.
    /// </summary>
    public override Color Evaluate(Color start, Color end, float eased) =>
        eased == 0f ? start : eased == 1f ? end : Color.Lerp(start, end, eased);
}
