/*
 * Registers the three settings objects given to its constructor as ready-made instances, so that
 * classes asking for Game.Config, Card.Config or Audio.Config, such as the commands with their
 * point values, share the same objects.
 */
using Klondike.Engine.Container;
using Klondike.Models;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Installers;

/// <summary>The settings asset: the scoring values, the card visuals and the clip list.</summary>
public sealed class GameConfigInstaller
{
    private readonly Game.Config _game;
    private readonly Card.Config _card;
    private readonly Audio.Config _audio;

    public GameConfigInstaller(Game.Config game, Card.Config card, Audio.Config audio)
    {
        _game = game;
        _card = card;
        _audio = audio;
    }

    public void InstallBindings(IServiceCollection services)
    {
        services.BindInstance(_game);
        services.BindInstance(_card);
        services.BindInstance(_audio);
    }
}
