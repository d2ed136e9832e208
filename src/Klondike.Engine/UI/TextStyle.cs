using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>The style rich-text tags give a stretch of characters.</summary>
internal readonly record struct TextStyle(float SizeScale, float AbsoluteSize, Color? Color, bool Bold, bool Italic, HorizontalAlignment? Align)
{
    public static readonly TextStyle Plain = new(1f, 0f, null, false, false, null);

    public float SizeFor(float baseSize) => AbsoluteSize > 0f ? AbsoluteSize : baseSize * SizeScale;
}
