/*
 * Runs tweens on a canvas group, an image and an audio source, stepping time by hand with Frame.
 * It checks that the animated values land in the components and that StopTweens freezes only the
 * image's.
 */
using Klondike.Engine.Audio;
using Klondike.Engine.Core;
using Klondike.Engine.Tweening;
using Klondike.Engine.UI;

namespace Klondike.Engine.Tests.UI;

public sealed class UiTweenTests
{
    [Fact]
    public void Fades_and_colour_tweens_write_through_the_components_and_stop_with_their_target()
    {
        var runtime = Runtime.Reset();
        var canvas = Ui.Canvas();
        var group = Ui.Rect("Panel", canvas.Transform, new System.Numerics.Vector2(10f, 10f)).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var image = Ui.Image("Image", group.Transform, new System.Numerics.Vector2(10f, 10f));
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Volume = 0f;

        group.TweenFade(1f, 0.2f).SetEase(Ease.Linear);
        image.TweenFade(0.5f, 0.2f).SetEase(Ease.Linear);
        // After the 0.1 second frame this tween is a quarter done, so red is 1 - 0.1 / 0.4 = 0.75.
        image.TweenColor(new Color(0f, 0f, 0f, 0.5f), 0.4f).SetEase(Ease.Linear);
        source.TweenVolume(1f, 0.2f).SetEase(Ease.Linear);
        runtime.Frame(0.1f);

        Assert.Equal(0.5f, group.Alpha, 0.001f);
        Assert.Equal(0.5f, source.Volume, 0.001f);
        // The colour tween, started later, is applied last: half way from white to black.
        Assert.Equal(0.75f, image.Color.R, 0.001f);

        // Both image tweens, fade and colour, are counted. The next frame must leave red alone
        // while the group's fade runs on to 1.
        Assert.Equal(2, image.StopTweens());
        runtime.Frame(0.1f);
        Assert.Equal(0.75f, image.Color.R, 0.001f);
        Assert.Equal(1f, group.Alpha, 0.001f);
    }
}
