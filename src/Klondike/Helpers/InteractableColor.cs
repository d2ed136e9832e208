using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.UI;

namespace Klondike.Helpers;

/// <summary>Dims an image to half alpha while the control on this object is not interactable.</summary>
public sealed class InteractableColor : Behaviour
{
    private const float DimmedAlpha = 0.5f;

    private Image? _image;
    private bool _isNormal = true;
    private Selectable? _selectable;

    /// <summary>Editor data: the image that shows the control's state.</summary>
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
            ChangeAlpha(1f);
            _isNormal = true;
        }
        else if (!interactable && _isNormal)
        {
            ChangeAlpha(DimmedAlpha);
            _isNormal = false;
        }
    }

    protected override void OnCloned(CloneMap map)
    {
        if (_image is not null) _image = map.Remap(_image);
    }

    private void ChangeAlpha(float alpha)
    {
        if (_image is null) return;
        _image.Color = _image.Color with { A = alpha };
    }
}
