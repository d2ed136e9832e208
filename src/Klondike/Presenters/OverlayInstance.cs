using Klondike.Engine.Core;

namespace Klondike.Presenters;

/// <summary>The one live overlay of a kind in the running application; once set it stays for the rest of the run.</summary>
internal sealed class OverlayInstance<T> where T : class
{
    private T? _value;
    private Runtime? _runtime;

    /// <summary>The overlay registered in this run; one from an earlier run (a test's) does not count.</summary>
    public T? Value => ReferenceEquals(_runtime, Runtime.Current) ? _value : null;

    public void Set(T value)
    {
        _value = value;
        _runtime = Runtime.Current;
    }
}
