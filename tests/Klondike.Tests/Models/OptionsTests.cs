/*
 * Covers the options model: loading and storing its JSON record, passing audio and vibration
 * settings to the audio service, and deciding on close whether a changed draw mode restarts,
 * abandons or continues the match. Most tests build a TestWorld, whose audio calls and store show
 * the effects. Setting an option value applies and stores it at once, while the effect on the
 * match waits for CloseCommand.
 */
using Klondike.Engine.Storage;
using Klondike.Models;
using Klondike.Tests.Support;
using R3;

namespace Klondike.Tests.Models;

public sealed class OptionsTests
{
    /// <summary>
    /// The record is stored before the world is built, because the options read it during
    /// construction.
    /// </summary>
    private static TestWorld WorldWithOptions(string json)
    {
        var store = PreferenceStore.InMemory();
        store.SetString(Options.StorageKey, json);
        return new TestWorld(store);
    }

    [Fact]
    public void The_first_launch_applies_audio_on_draw_one_and_vibration_and_stores_them()
    {
        using var world = new TestWorld();

        // Building applies the loaded values in a fixed order: volume, music, vibration. Take(3)
        // ignores later audio calls from the rest of the world.
        Assert.Equal(["SetVolume 1", "PlayMusic Music 0.3333", "SetHaptics True"], world.Audio.Calls.Take(3));
        Assert.Equal("""{"AudioEnabled":true,"DrawThree":false,"HapticsEnabled":true}""", world.Store.GetString(Options.StorageKey));
        Assert.False(world.Options.DrawThree.Value);
    }

    [Fact]
    public void Building_writes_the_record_once_for_audio_and_once_for_vibration_and_a_repeated_value_writes_nothing()
    {
        var storage = new MemoryStorage();
        var state = new GameState();
        // The lazy game throws if its value is read, which proves that building the options and
        // setting these values without a match never touches the game.
        var options = new Options(new Lazy<Game>(() => throw new InvalidOperationException("no game here")), state, new GamePopup(state), new FakeAudioService(), storage);
        Assert.Equal([Options.StorageKey, Options.StorageKey], storage.Saves);

        options.AudioEnabled.Value = true;
        options.DrawThree.Value = false;
        // Both values equal the current ones, so no change is emitted and the count stays at the
        // two writes from building.
        Assert.Equal(2, storage.Saves.Count);
    }

    [Fact]
    public void A_record_missing_members_reads_them_as_off_and_is_written_back_whole()
    {
        using var world = WorldWithOptions("""{"DrawThree":true}""");

        // A missing member reads as false, not as the first-launch default of true. Only a missing
        // or unreadable record gives the defaults.
        Assert.Equal(["SetVolume 0", "StopMusic", "SetHaptics False"], world.Audio.Calls.Take(3));
        Assert.True(world.Options.DrawThree.Value);
        Assert.Equal("""{"AudioEnabled":false,"DrawThree":true,"HapticsEnabled":false}""", world.Store.GetString(Options.StorageKey));
    }

    [Fact]
    public void An_unreadable_record_is_logged_and_the_defaults_apply()
    {
        using var log = new LogCapture();
        using var world = WorldWithOptions("{oops");

        Assert.Contains(log.Warnings, w => w.StartsWith("Failed to load options", StringComparison.Ordinal));
        Assert.True(world.Options.AudioEnabled.Value);
        // The defaults also overwrite the unreadable text, so the next launch finds a valid
        // record.
        Assert.Equal("""{"AudioEnabled":true,"DrawThree":false,"HapticsEnabled":true}""", world.Store.GetString(Options.StorageKey));
    }

    [Fact]
    public void Turning_audio_off_and_on_sets_the_volume_and_the_music_and_stores_each_change()
    {
        using var world = new TestWorld();
        // Drops the calls made while building, so the list below holds only those caused by the
        // changes.
        world.Audio.Calls.Clear();

        world.Options.AudioEnabled.Value = false;
        Assert.Contains("\"AudioEnabled\":false", world.Store.GetString(Options.StorageKey), StringComparison.Ordinal);
        world.Options.AudioEnabled.Value = true;
        world.Options.HapticsEnabled.Value = false;

        Assert.Equal(["SetVolume 0", "StopMusic", "SetVolume 1", "PlayMusic Music 0.3333", "SetHaptics False"], world.Audio.Calls);
        Assert.Equal("""{"AudioEnabled":true,"DrawThree":false,"HapticsEnabled":false}""", world.Store.GetString(Options.StorageKey));
    }

    [Fact]
    public void Changing_the_draw_mode_without_a_match_needs_no_restart_and_closing_only_closes()
    {
        using var world = new TestWorld();
        world.Popup.OptionsCommand.Execute(Unit.Default);
        world.Options.DrawThree.Value = true;

        // No match has started, so there is no deal to restart.
        Assert.False(world.Options.RestartNeeded.Value);
        Assert.Contains("\"DrawThree\":true", world.Store.GetString(Options.StorageKey), StringComparison.Ordinal);
        world.Options.CloseCommand.Execute(Unit.Default);
        Assert.Equal((Game.State.Home, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));
    }

    [Fact]
    public void Changing_the_draw_mode_in_a_paused_match_restarts_the_deal_on_close_even_when_set_back()
    {
        using var world = new TestWorld();
        world.NewMatch();
        world.Game.DrawCard();
        world.Popup.OptionsCommand.Execute(Unit.Default);
        Assert.Equal(Game.State.Paused, world.State.State.Value);

        // Setting the value back does not clear the restart flag: any change made during a match
        // marks it, even if the mode ends up the same.
        world.Options.DrawThree.Value = true;
        world.Options.DrawThree.Value = false;
        Assert.True(world.Options.RestartNeeded.Value);
        world.Options.CloseCommand.Execute(Unit.Default);

        // Closing goes straight from Paused to Dealing. The draw's move is wiped, while the games
        // played stay at 1, since a restart is not a new game.
        Assert.Equal(Game.State.Dealing, world.State.State.Value);
        Assert.Equal(Game.Popup.None, world.Popup.State.Value);
        Assert.False(world.Options.RestartNeeded.Value);
        Assert.Equal(0, world.Moves.Moves.CurrentValue);
        Assert.Equal(1, world.Statistics.TotalGamesPlayed.Value);
    }

    [Fact]
    public void Changing_the_draw_mode_at_home_abandons_the_match_without_deleting_it()
    {
        using var world = new TestWorld();
        world.NewMatch();
        world.Get<GameControls>().HomeCommand.Execute(Unit.Default);
        world.Popup.OptionsCommand.Execute(Unit.Default);
        world.Options.DrawThree.Value = true;
        world.Options.CloseCommand.Execute(Unit.Default);

        // At home, close drops the match instead of dealing again: it no longer counts as started
        // and cannot be continued, but its saved session stays in the store.
        Assert.False(world.Game.HasStarted.Value);
        Assert.False(world.Game.ContinueCommand.CanExecute());
        Assert.Equal(Game.Popup.None, world.Popup.State.Value);
        Assert.True(world.Store.HasKey(Game.SessionKey));
    }

    [Fact]
    public void Closing_without_a_change_continues_a_paused_match_and_does_nothing_while_another_popup_is_open()
    {
        using var world = new TestWorld();
        world.NewMatch();
        world.Popup.StatisticsCommand.Execute(Unit.Default);
        // The statistics popup is the one open, so the options' close is off and leaves both popup
        // and pause as they were.
        world.Options.CloseCommand.Execute(Unit.Default);
        Assert.Equal((Game.State.Paused, Game.Popup.Statistics), (world.State.State.Value, world.Popup.State.Value));
        Assert.False(world.Options.CloseCommand.CanExecute());

        // Sets the popup directly, because OptionsCommand cannot run in the paused state.
        world.Popup.State.Value = Game.Popup.Options;
        world.Options.CloseCommand.Execute(Unit.Default);
        Assert.Equal((Game.State.Playing, Game.Popup.None), (world.State.State.Value, world.Popup.State.Value));
        // Continuing a paused match through close also marks a deadlock as ignored.
        Assert.True(world.Game.HasIgnoredDeadlock);
    }
}
