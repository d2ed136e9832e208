/*
 * Looks up the control once in Awake and asks it at each pointer release whether it is
 * interactable, so a switched-off control stays silent. The audio service comes from the
 * constructor or from Inject, and the later of the two counts.
 */
using Klondike.Engine.Container;
using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.UI;
using Klondike.Models;
using Klondike.Services.Interfaces;
using Microsoft.Extensions.DependencyInjection;

namespace Klondike.Helpers;

/// <summary>Plays the click sound when a press on the interactable control of this object is released.</summary>
public sealed class InteractableSfx : Behaviour, IPointerUpHandler, IInjectable
{
    private IAudioService? _audioService;
    private Selectable? _selectable;

    public InteractableSfx(IAudioService? audioService = null)
    {
        _audioService = audioService;
    }

    /// <summary>
    /// GetService gives null when no audio service is registered; OnPointerUp then plays nothing.
    /// </summary>
    public void Inject(IServiceProvider provider) => _audioService = provider.GetService<IAudioService>();

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_selectable is null || !_selectable.IsInteractable() || _audioService is null) return;
        _audioService.PlaySfx(Audio.SfxClick, 1f);
    }

    protected override void Awake()
    {
        _selectable = GetComponent<Selectable>();
        if (_selectable is null) Log.Error($"InteractableSfx on '{Name}' has no control to sound.");
    }
}
