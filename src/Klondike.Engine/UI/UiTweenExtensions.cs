using Klondike.Engine.Core;
using Klondike.Engine.Tweening;

namespace Klondike.Engine.UI;

/// <summary>Tweens of canvas group and graphic alpha and of graphic colour; each has the component as its target.</summary>
public static class UiTweenExtensions
{
    public static Tweener<float> TweenFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration).SetTarget(group);

    public static Tweener<float> TweenFade(this Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, end, duration).SetTarget(graphic);

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>Kills every tween of this component, first bringing each to its end when <paramref name="complete"/>.</summary>
    public static int StopTweens(this Component component, bool complete = false) => Tweens.Kill(component, complete);
}
