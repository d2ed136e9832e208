using Klondike.Engine.Core;
using Klondike.Presenters.UI;

namespace Klondike.Presenters;

/// <summary>The overlays that build themselves in code once the first scene has loaded.</summary>
public static class CodeBuiltOverlays
{
    /// <summary>Has the statistics popup, the toast and the win celebration create themselves after the run's first scene wakes.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Painted here, where the scene is built, rather than in the first frame, when the statistics popup creates itself.
        _ = OverlayShapes.RoundedBox;
        runtime.AfterFirstSceneLoad(PopupStatisticsPresenter.Initialize);
        runtime.AfterFirstSceneLoad(ToastPresenter.Initialize);
        runtime.AfterFirstSceneLoad(WinCelebrationPresenter.Initialize);
    }
}
