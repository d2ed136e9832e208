using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Desktop;

/// <summary>Lets the pointer carry a demo card; it rises above the others while carried.</summary>
internal sealed class DemoDraggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const int CarriedOrder = 100;

    private Vector3 _grabOffset;
    private int _restingOrder;

    public void OnBeginDrag(PointerEventData eventData)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null)
        {
            _restingOrder = renderer.SortingOrder;
            renderer.SortingOrder = CarriedOrder;
        }

        // From where it was pressed, so the card keeps up with the pointer's first few pixels too.
        _grabOffset = Transform.Position - PointerInWorld(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData) => Transform.Position = PointerInWorld(eventData.Position) + _grabOffset;

    public void OnEndDrag(PointerEventData eventData)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer is not null) renderer.SortingOrder = _restingOrder;
    }

    private Vector3 PointerInWorld(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return Transform.Position;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, Transform.Position.Z);
    }
}
