namespace Klondike.Services.Interfaces;

/// <summary>Marks the service that writes the orientation state each frame; it has no operations.</summary>
#pragma warning disable CA1040
public interface IOrientationService
{
}
#pragma warning restore CA1040
