/*
 * Checks each listed easing curve at a quarter of its time and at both ends.
 */
using Klondike.Engine.Tweening;

namespace Klondike.Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InSine, 0.0761205f)]
    [InlineData(Ease.InOutSine, 0.1464466f)]
    [InlineData(Ease.OutBack, 0.8174f)]
    [InlineData(Ease.OutElastic, 0.9116f)]
    public void Each_curve_has_its_standard_shape_and_ends_exactly_at_0_and_1(Ease ease, float atQuarter)
    {
        // For example, OutQuad gives 1 - 0.75 * 0.75 = 0.4375. Only this sample allows rounding;
        // the ends must match exactly so that tweens land on their values.
        Assert.Equal(atQuarter, EaseFunctions.Evaluate(ease, 0.25f), 3);
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
    }
}
