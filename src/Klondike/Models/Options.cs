/*
 * Loads three on/off settings at construction, then lets subscriptions on them pass later changes
 * to the audio service and to storage. A change of DrawThree while a game has started also raises
 * RestartNeeded, which Close reads to choose between a restart and simply resuming. The stored
 * values must be in place before the subscriptions are made, because the audio and haptics ones
 * run at once with the current value and save all three settings.
 */
using Klondike.Helpers;
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Models;

/// <summary>The player's settings: draw three, audio and vibration; stored under "Options".</summary>
public sealed class Options : DisposableEntity
{
    public const string StorageKey = "Options";

    private readonly Lazy<Game> _game;
    private readonly GamePopup _gamePopup;
    private readonly GameState _gameState;

    public Options(Lazy<Game> game, GameState gameState, GamePopup gamePopup, IAudioService audioService, IStorageService storageService)
    {
        ArgumentNullException.ThrowIfNull(gamePopup);
        _game = game;
        _gameState = gameState;
        _gamePopup = gamePopup;

        // A value that does not read takes its default, as a record that is not stored does.
        var defaults = new Data { AudioEnabled = true, DrawThree = false, HapticsEnabled = true };
        var data = storageService.LoadWhatReads(StorageKey, defaults, "Failed to load options, using the defaults") ?? defaults;
        AudioEnabled.Value = data.AudioEnabled;
        DrawThree.Value = data.DrawThree;
        HapticsEnabled.Value = data.HapticsEnabled;

        CloseCommand = gamePopup.MakeCloseCommand(Game.Popup.Options, this, Close);

        // Skip(1) drops the value delivered on subscribing, so a loaded setting neither asks for a
        // restart nor creates the lazy game while this constructor runs.
        DrawThree.Skip(1).Subscribe(_ =>
        {
            if (_game.Value.HasStarted.Value) RestartNeeded.Value = true;
            Save(storageService);
        }).AddTo(this);

        // Runs at once with the loaded value, so volume and music match the setting from the
        // start.
        AudioEnabled.Subscribe(on =>
        {
            audioService.SetVolume(on ? 1f : 0f);
            if (on) audioService.PlayMusic(Audio.Music, Audio.MusicVolume);
            else audioService.StopMusic();
            Save(storageService);
        }).AddTo(this);

        HapticsEnabled.Subscribe(on =>
        {
            audioService.SetHaptics(on);
            Save(storageService);
        }).AddTo(this);
    }

    public ReactiveProperty<bool> DrawThree { get; } = new(false);
    public ReactiveProperty<bool> AudioEnabled { get; } = new(true);
    public ReactiveProperty<bool> HapticsEnabled { get; } = new(true);
    public ReactiveProperty<bool> RestartNeeded { get; } = new(false);
    public ReactiveCommand<Unit> CloseCommand { get; }

    private void Save(IStorageService storageService) =>
        storageService.Save(StorageKey, new Data
        {
            AudioEnabled = AudioEnabled.Value,
            DrawThree = DrawThree.Value,
            HapticsEnabled = HapticsEnabled.Value,
        });

    /// <summary>
    /// Paused means the popup was opened over a match in play, since GamePopup pauses only a
    /// playing game; the match is then restarted or continued through the game's own commands.
    /// Otherwise only the popup closes.
    /// </summary>
    private void Close()
    {
        var game = _game.Value;
        var paused = _gameState.State.Value == Game.State.Paused;
        if (RestartNeeded.Value)
        {
            if (paused)
            {
                game.RestartCommand.Execute(Unit.Default);
            }
            else
            {
                game.HasStarted.Value = false;
                _gamePopup.State.Value = Game.Popup.None;
            }

            RestartNeeded.Value = false;
            return;
        }

        if (paused) game.ContinueCommand.Execute(Unit.Default);
        else _gamePopup.State.Value = Game.Popup.None;
    }

    /// <summary>The stored record.</summary>
    public sealed class Data
    {
        public bool AudioEnabled;
        public bool DrawThree;
        public bool HapticsEnabled;
    }
}
