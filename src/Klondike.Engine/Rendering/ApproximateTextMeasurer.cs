using System.Numerics;

namespace Klondike.Engine.Rendering;

/// <summary>A headless measurer: every character is 0.55 em wide and a line is 1.2 em high.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float CharWidthEm = 0.55f;
    public const float LineHeightEm = 1.2f;

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold, bool italic) =>
        new(text.Length * CharWidthEm * fontSize, LineHeight(fontSize));

    public float LineHeight(float fontSize) => LineHeightEm * fontSize;
}
