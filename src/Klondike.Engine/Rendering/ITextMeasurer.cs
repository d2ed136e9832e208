using System.Numerics;

namespace Klondike.Engine.Rendering;

/// <summary>Measures text in pixels; the desktop supplies one backed by its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and line height of the text in pixels.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic);

    float LineHeight(float fontSize);
}
