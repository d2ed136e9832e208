using Klondike.Art;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;
using Klondike.Presenters.UI;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Scene.Screens;

/// <summary>The screens placed in the scene, for whoever needs to reach them (tests, tools).</summary>
public sealed record ScreenSet(
    HomePresenter Home,
    GameControlsPresenter Controls,
    GameInfoPresenter Info,
    PopupMatchPresenter Match,
    PopupOptionsPresenter Options,
    PopupLeaderboardPresenter Leaderboard);

/// <summary>Builds every scene-placed screen into the current scene, before it wakes.</summary>
public static class ScreensBuilder
{
    /// <summary>Views are made through the container; pictures come from <paramref name="art"/>, else from the container's, else newly painted.</summary>
    public static ScreenSet Build(IServiceProvider container, ArtLibrary? art = null)
    {
        ArgumentNullException.ThrowIfNull(container);
        art ??= container.GetService<ArtLibrary>() ?? ArtLibrary.Create();
        RegisterStatisticsIcon(art);
        var kit = new ScreenKit(container, art, ScreenIcons.Create());

        var home = HomeScreenBuilder.Build(kit);
        var (controls, info) = GameScreenBuilder.Build(kit);
        var match = MatchPopupBuilder.Build(kit);
        var options = OptionsPopupBuilder.Build(kit);
        var leaderboard = LeaderboardPopupBuilder.Build(kit);
        return new ScreenSet(home, controls, info, match, options, leaderboard);
    }

    private static void RegisterStatisticsIcon(ArtLibrary art)
    {
        if (Resources.Load<Sprite>(ArtLibrary.StatsIconResourcePath) is not null) return;
        if (!art.Sprites.TryGetValue(ArtLibrary.StatsIcon, out var icon))
        {
            Log.Warning("No statistics icon was painted; the statistics buttons keep the leaderboard icon.");
            return;
        }

        Resources.Register(ArtLibrary.StatsIconResourcePath, icon);
    }
}
