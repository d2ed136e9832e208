using Klondike.Engine.Core;
using Klondike.Engine.Input;

namespace Klondike.Engine.UI;

/// <summary>Turns the one pointer into events on the user interface and the table.</summary>
public sealed class EventSystem : IFrameStage
{
    private static EventSystem? _current;

    /// <summary>The event system installed as the runtime's input stage, made on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            if (Runtime.Current.Input is EventSystem installed) return installed;
            _current = new EventSystem();
            Runtime.Current.Input = _current;
            return _current;
        }
    }

    public IPointerSource PointerSource { get; set; } = new SyntheticPointer();

    public void Run()
    {
        PointerSource.Read();
    }
}
