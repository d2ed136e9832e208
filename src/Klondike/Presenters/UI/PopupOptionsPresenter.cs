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
    // Set by the scene builder before the scene wakes.
    internal Button _buttonClose = null!;
    internal Toggle _toggleDraw = null!;
    internal Toggle _toggleAudio = null!;
    internal Toggle? _toggleHaptics;
    internal Label _labelRestart = null!;
    internal RectTransform _panelRect = null!;

    private readonly Options _options;

    public PopupOptionsPresenter(Options options, OrientationState orientation)
        : base(orientation)
    {
        _options = options;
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
        var inset = isLandscape ? new Vector2(250f, 200f) : new Vector2(60f, 250f);
        _panelRect.OffsetMin = inset;
        _panelRect.OffsetMax = -inset;
    }
}
