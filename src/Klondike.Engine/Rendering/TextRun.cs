using System.Numerics;
using Klondike.Engine.Core;

namespace Klondike.Engine.Rendering;

/// <summary>One laid-out run of a label: a segment of one line in one style.</summary>
public sealed class TextRun
{
    public string Text = "";

    /// <summary>Screen position of the run's top left corner (y is the top of the line box).</summary>
    public Vector2 Position;

    public float FontSize;
    public bool Bold;
    public bool Italic;
    public Color Color;

    /// <summary>Degrees, usually 0.</summary>
    public float Rotation;

    /// <summary>The label's world scale (punch and pop tweens).</summary>
    public Vector2 Scale = Vector2.One;
}
