using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.UI;

namespace Klondike.Helpers;

/// <summary>
/// Darkens the control on this object while it is not interactable: its image and every picture and caption
/// under it. The alpha stays, so a switched-off control never lets the table show through.
/// </summary>
public sealed class InteractableColor : Behaviour
{
    private const float DimmedShade = 0.5f;

    private readonly List<Graphic> _dimmed = [];
    private readonly List<Color> _normalColors = [];
    private Image? _image;
    private bool _isNormal = true;
    private Selectable? _selectable;

    /// <summary>The image that shows the control's state.</summary>
    public Image? Image
    {
        get => _image;
        set => _image = value;
    }

    protected override void Awake()
    {
        _selectable = GetComponent<Selectable>();
        if (_selectable is null) Log.Error($"InteractableColor on '{Name}' has no control to watch.");
    }

    protected override void Update()
    {
        if (_selectable is null) return;
        var interactable = _selectable.IsInteractable();
        if (interactable && !_isNormal)
        {
            Restore();
            _isNormal = true;
        }
        else if (!interactable && _isNormal)
        {
            Dim();
            _isNormal = false;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        if (_image is not null) _image = map.Remap(_image);
    }

    private void Dim()
    {
        _dimmed.Clear();
        _normalColors.Clear();
        if (_image is not null) Darken(_image);
        foreach (var graphic in GameObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (!ReferenceEquals(graphic, _image)) Darken(graphic);
        }
    }

    private void Darken(Graphic graphic)
    {
        var c = graphic.Color;
        _dimmed.Add(graphic);
        _normalColors.Add(c);
        graphic.Color = new Color(c.R * DimmedShade, c.G * DimmedShade, c.B * DimmedShade, c.A);
    }

    private void Restore()
    {
        for (var i = 0; i < _dimmed.Count; i++)
        {
            if (!_dimmed[i].IsDestroyed) _dimmed[i].Color = _normalColors[i];
        }

        _dimmed.Clear();
        _normalColors.Clear();
    }
}
