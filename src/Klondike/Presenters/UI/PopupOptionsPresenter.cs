/*
 * Ties the controls of the options popup to the settings in Options and fits the panel to the
 * orientation. SetViews must come before Start, since the base Start already sizes the panel and
 * the bindings need the controls. The bindings are subscriptions held by the base class, which
 * ends them when the object is destroyed.
 */
using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using R3;

namespace Klondike.Presenters.UI;

/// <summary>The options popup: draw three, audio and vibration switches tied both ways to the settings, and the restart notice.</summary>
public sealed class PopupOptionsPresenter : OrientationAwarePresenter
{
    private Button _buttonClose = null!;
    private Toggle _toggleDraw = null!;
    private Toggle _toggleAudio = null!;
    /// <summary>
    /// Null when the scene has no vibration switch; Start then leaves that setting unbound.
    /// </summary>
    private Toggle? _toggleHaptics;
    private Label _labelRestart = null!;
    private RectTransform _panelRect = null!;

    private readonly Options _options;

    public PopupOptionsPresenter(Options options, OrientationState orientation)
        : base(orientation)
    {
        _options = options;
    }

    /// <summary>Hands the view the controls the scene builder made for it, before the scene wakes.</summary>
    internal void SetViews(RectTransform panel, Toggle draw, Toggle audio, Toggle? haptics, Label restart, Button close)
    {
        _panelRect = panel;
        _toggleDraw = draw;
        _toggleAudio = audio;
        _toggleHaptics = haptics;
        _labelRestart = restart;
        _buttonClose = close;
    }

    protected override void Start()
    {
        base.Start();
        AddSubscription(_options.CloseCommand.BindTo(_buttonClose));
        AddSubscription(_options.DrawThree.BindTo(_toggleDraw));
        AddSubscription(_options.AudioEnabled.BindTo(_toggleAudio));
        if (_toggleHaptics is not null) AddSubscription(_options.HapticsEnabled.BindTo(_toggleHaptics));
        AddSubscription(_options.RestartNeeded.Subscribe(_labelRestart, static (needed, label) => label.GameObject.SetActive(needed)));
    }

    protected override void OnOrientationChanged(bool isLandscape)
    {
        // The inset is negated for the far corner, so a panel stretched over its parent keeps 60
        // units free at left and right in portrait, and 250 at top and bottom.
        var inset = isLandscape ? new Vector2(250f, 200f) : new Vector2(60f, 250f);
        _panelRect.OffsetMin = inset;
        _panelRect.OffsetMax = -inset;
    }
}
