namespace Klondike.Engine.Core;

/// <summary>Ticked once a frame, after the behaviours' updates.</summary>
public interface ITickable
{
    void Tick();
}
