/*
 * Keeps one sample that the chainable calls change in place, so MoveTo(3, 4).Press() reads as
 * pressed at (3, 4) until changed again.
 */
using System.Numerics;

namespace Klondike.Engine.Input;

/// <summary>A scripted pointer for tests.</summary>
public sealed class SyntheticPointer : IPointerSource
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

    /// <summary>
    /// Returns a copy of the struct; a Press and Release between two reads goes unseen.
    /// </summary>
    public PointerSample Read() => _sample;
}
