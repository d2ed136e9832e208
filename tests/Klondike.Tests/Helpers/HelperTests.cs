/*
 * Checks the small helpers around reactive properties: SubscribeWithPrevious, AddTo and BindTo,
 * plus the starting values of the state models. The tests work on bare models and a single toggle,
 * without a TestWorld.
 */
using Klondike.Helpers;
using Klondike.Models;
using R3;

namespace Klondike.Tests.Helpers;

public sealed class HelperTests
{
    [Fact]
    public void SubscribeWithPrevious_delivers_the_current_pair_at_once_then_real_changes_only()
    {
        var state = new GameState();
        var pairs = new List<(Game.State, Game.State)>();

        // The first pair is delivered on subscribing, with Home as both previous and current.
        // Setting Home again or Dealing twice adds nothing, which leaves three pairs.
        using var _ = state.State.SubscribeWithPrevious((p, c) => pairs.Add((p, c)));
        state.State.Value = Game.State.Home;
        state.State.Value = Game.State.Dealing;
        state.State.Value = Game.State.Dealing;
        state.State.Value = Game.State.Playing;

        Assert.Equal([(Game.State.Home, Game.State.Home), (Game.State.Home, Game.State.Dealing), (Game.State.Dealing, Game.State.Playing)], pairs);
    }

    [Fact]
    public void AddTo_returns_the_subscription_and_disposing_the_entity_ends_it()
    {
        var entity = new OrientationState();
        var value = new ReactiveProperty<int>(0);
        var seen = new List<int>();
        var subscription = value.Subscribe(seen.Add);

        // Returning the same subscription lets the call be chained. The 0 was delivered on
        // subscribing; the 1 comes after the entity's disposal and must not arrive.
        Assert.Same(subscription, subscription.AddTo(entity));
        entity.Dispose();
        value.Value = 1;

        Assert.Equal([0], seen);
    }

    [Fact]
    public void State_models_start_at_their_first_values()
    {
        var gameState = new GameState();
        Assert.Equal(Game.State.Home, gameState.State.Value);
        Assert.Equal(Game.Popup.None, new GamePopup(gameState).State.Value);
        Assert.Equal(Orientation.Unknown, new OrientationState().State.Value);
    }
}

public sealed class ToggleBindingTests
{
    /// <summary>
    /// Resets the engine's shared runtime first, so objects left by another test cannot interfere.
    /// </summary>
    private static Klondike.Engine.UI.Toggle MakeToggle(bool on)
    {
        Klondike.Engine.Core.Runtime.Reset();
        var toggle = new Klondike.Engine.Core.GameObject("toggle", ui: true).AddComponent<Klondike.Engine.UI.Toggle>();
        toggle.IsOn = on;
        return toggle;
    }

    [Fact]
    public void BindTo_shows_the_value_on_the_toggle_and_writes_the_players_flips_back()
    {
        var toggle = MakeToggle(on: false);
        var value = new ReactiveProperty<bool>(true);

        // The value wins at binding time: the toggle starts off and is switched on, rather than
        // writing false back.
        using var binding = value.BindTo(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(value.Value);

        toggle.IsOn = false;
        Assert.False(value.Value);
        value.Value = true;
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Disposing_the_binding_ends_both_directions()
    {
        var toggle = MakeToggle(on: false);
        var value = new ReactiveProperty<bool>(false);
        var binding = value.BindTo(toggle);

        binding.Dispose();
        toggle.IsOn = true;
        Assert.False(value.Value);
        // Passing through true makes both writes real changes. A binding still alive would leave
        // the toggle off.
        value.Value = true;
        value.Value = false;
        Assert.True(toggle.IsOn);
    }
}
