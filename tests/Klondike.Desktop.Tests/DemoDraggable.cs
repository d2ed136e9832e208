using System.Numerics;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;

namespace Klondike.Desktop.Tests;

/// <summary>Lets the pointer carry a demo card; it rises above the others while carried.</summary>
internal sealed class DemoDraggable : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const int CarriedRaise = 1000;

    private readonly List<SpriteRenderer> _renderers = [];
    private Vector3 _grabOffset;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(false, _renderers);
        foreach (var renderer in _renderers) renderer.SortingOrder += CarriedRaise;

        // From where it was pressed, so the card keeps up with the pointer's first few pixels too.
        _grabOffset = Transform.Position - PointerInWorld(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData) => Transform.Position = PointerInWorld(eventData.Position) + _grabOffset;

    public void OnEndDrag(PointerEventData eventData)
    {
        foreach (var renderer in _renderers) renderer.SortingOrder -= CarriedRaise;
        _renderers.Clear();
    }

    private Vector3 PointerInWorld(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return Transform.Position;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector3(world.X, world.Y, Transform.Position.Z);
    }
}
