namespace Klondike.Engine.Input;

/// <summary>Where the event system reads the pointer from, once a frame.</summary>
public interface IPointerSource
{
    PointerSample Read();
}
