using System.Numerics;
using Klondike.Engine.Input;

namespace Klondike.Testing;

/// <summary>A scripted pointer: where it is and whether it is pressed, as the test says.</summary>
internal sealed class SyntheticPointer : IPointerSource
{
    private PointerSample _sample;

    public SyntheticPointer MoveTo(Vector2 position)
    {
        _sample.Position = position;
        return this;
    }

    public SyntheticPointer MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public SyntheticPointer Press()
    {
        _sample.Pressed = true;
        return this;
    }

    public SyntheticPointer Release()
    {
        _sample.Pressed = false;
        return this;
    }

    public PointerSample Read() => _sample;
}
