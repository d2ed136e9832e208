/*
 * Checks how each of the three code-built overlays copes with a container that yields the models
 * only from a chosen try on. One theory builds a scene container whose factories return null until
 * a shared counter reaches a threshold, lets a single overlay start itself, runs 30 frames, then
 * triggers that overlay and compares the counter and the visible result. The test world comes
 * first because its models are the ones handed out, and the container must be in place before the
 * overlay wakes.
 */
using System.Numerics;
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Presenters;
using Klondike.Presenters.UI;
using Klondike.Tests.Support;
using Microsoft.Extensions.DependencyInjection;
using R3;

namespace Klondike.Tests.Overlays;

/// <summary>The code-built overlays look the scene's container up and retry the injection once a frame until it gives them what they need.</summary>
public sealed class OverlayInjectionTests
{
    public enum Overlay
    {
        Statistics,
        Toast,
        Celebration,
    }

    [Theory]
    [InlineData(Overlay.Statistics, 1, true)]
    [InlineData(Overlay.Statistics, 10, true)]
    [InlineData(Overlay.Statistics, 11, false)]
    [InlineData(Overlay.Toast, 1, true)]
    [InlineData(Overlay.Toast, 10, true)]
    [InlineData(Overlay.Toast, 11, false)]
    [InlineData(Overlay.Toast, int.MaxValue, false)]
    [InlineData(Overlay.Celebration, 1, true)]
    [InlineData(Overlay.Celebration, 5, true)]
    [InlineData(Overlay.Celebration, 10, true)]
    [InlineData(Overlay.Celebration, 11, false)]
    public void An_overlay_tries_to_inject_itself_once_a_frame_at_most_ten_times_and_works_only_when_a_try_succeeded(Overlay overlay, int readyAtTry, bool works)
    {
        using var world = new TestWorld();
        using var log = new LogCapture();
        // Raised only by the service registered with counts: true, but read by both. With
        // readyAtTry 10, nine resolutions yield null and the tenth yields the model.
        var tries = 0;
        // A container that hands out the game's models only from a given try on.
        T Late<T>(T model, bool counts) where T : class => (counts ? ++tries : tries) >= readyAtTry ? model : null!;
        var config = overlay == Overlay.Celebration ? WinCelebrationTests.GiveSuits(world) : null;
        var (game, popup, orientation, statistics) = (world.Game, world.Popup, world.Orientation, world.Get<Statistics>());
        using var late = SceneContext.Build(services =>
        {
            if (overlay == Overlay.Statistics)
            {
                // Transient, so the factory runs at each resolution; a singleton would run it once
                // and later tries could not be counted.
                services.AddTransient(_ => Late(statistics, counts: true));
                services.AddSingleton(popup);
                // Not counted, so one injection that resolves both models raises the counter once,
                // not twice.
                services.AddTransient(_ => Late(orientation, counts: false));
                return;
            }

            services.AddTransient(_ => Late(game, counts: true));
            if (config is not null) services.AddSingleton(config);
        });
        Overlays.LoadOnly(world, overlay switch
        {
            Overlay.Statistics => PopupStatisticsPresenter.Initialize,
            Overlay.Toast => ToastPresenter.Initialize,
            _ => WinCelebrationPresenter.Initialize,
        });

        // More frames than the allowed tries, so an overlay due at try 11 has given up before its
        // trigger comes, and Min(11, 10) expects 10 tries.
        world.Frames(30);

        switch (overlay)
        {
            case Overlay.Statistics:
                popup.StatisticsCommand.Execute(Unit.Default);
                Assert.Equal(Math.Min(readyAtTry, PopupStatisticsPresenter.MaxInjectionTries), tries);
                // The pattern is false for a missing canvas as well as for a hidden one.
                Assert.Equal(works, Runtime.Current.Persistent.Find("StatsCanvas") is { ActiveSelf: true });
                Assert.Empty(log.Lines);
                if (!works) return;
                // The orientation arrived after the start: the panel follows it all the same.
                orientation.State.Value = Orientation.Landscape;
                Assert.Equal(new Vector2(1100f, 800f), Overlays.Find("Panel").RectTransform!.SizeDelta);
                break;
            case Overlay.Toast:
                game.OnMessage.OnNext("No moves available! 🛑");
                Assert.Equal(Math.Min(readyAtTry, ToastPresenter.MaxInjectionTries), tries);
                // Get throws when the label is missing, so the toast must have built its box even
                // where injection failed; only the text stays empty.
                Assert.Equal(works ? "No moves available! 🛑" : "", Overlays.Get<Label>("ToastLabel").Text);
                Assert.Equal(works ? 1 : 0, log.Infos.Count(l => l == ToastPresenter.ConnectedMessage));
                Assert.Empty(log.Warnings);
                Assert.Empty(log.Errors);
                break;
            default:
                game.WinAnimationCommand.Execute(Unit.Default);
                world.Frames();
                Assert.Equal(Math.Min(readyAtTry, WinCelebrationPresenter.MaxInjectionTries), tries);
                Assert.Equal(works ? 1 : 0, WinCelebrationTests.Confetti(Overlays.Find("WinCelebrationCanvas")).Count);
                Assert.Empty(log.Lines);
                break;
        }
    }
}
