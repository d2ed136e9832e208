using Klondike.Engine.Core;
using Klondike.Models;
using Klondike.Services.Interfaces;

namespace Klondike.Services;

/// <summary>Writes the screen's orientation into the shared state once a frame, only when it changes.</summary>
public sealed class OrientationService : IOrientationService, ITickable
{
    private readonly OrientationState _orientation;

    public OrientationService(OrientationState orientation)
    {
        ArgumentNullException.ThrowIfNull(orientation);
        _orientation = orientation;
    }

    public void Tick()
    {
        var current = Screen.Width > Screen.Height ? Orientation.Landscape : Orientation.Portrait;
        if (_orientation.State.Value == current) return;
        _orientation.State.Value = current;
    }
}
