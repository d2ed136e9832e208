/*
 * Keeps an on/off state, mirrors it in the enabled flag of an optional graphic and publishes
 * changes. A click goes through IsOn, which stores and shows the state through
 * SetIsOnWithoutNotify before notifying, so a listener that reads IsOn sees the new value.
 */
using Klondike.Engine.Core;
using R3;

namespace Klondike.Engine.UI;

/// <summary>An on/off control: a click flips it while interactable; its graphic (a check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private Subject<bool> _valueChanged = new();
    private bool _isOn;
    private Graphic? _graphic;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            _valueChanged.OnNext(value);
        }
    }

    /// <summary>Each change of <see cref="IsOn"/> that was not made without notice.</summary>
    public Observable<bool> OnValueChanged => _valueChanged;

    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            // A newly assigned graphic takes on the current state at once, without waiting for the
            // next change.
            ShowState();
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        Runtime.MarkVisualChange();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    internal protected override void OnDestroy() => _valueChanged.Dispose();

    internal protected override Component CloneFor(GameObject target)
    {
        var copy = (Toggle)base.CloneFor(target);
        // The clone needs its own subject; otherwise its changes would reach the source's
        // listeners, and destroying either toggle would dispose the subject of both.
        copy._valueChanged = new Subject<bool>();
        return copy;
    }

    internal protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        // Points the clone at the graphic the map gives for the source's, so that it does not
        // switch the source's check mark.
        if (_graphic is not null) _graphic = map.Remap(_graphic);
    }

    private void ShowState()
    {
        if (_graphic is not null) _graphic.Enabled = _isOn;
    }
}
