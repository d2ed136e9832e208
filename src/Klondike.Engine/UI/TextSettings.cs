namespace Klondike.Engine.UI;

/// <summary>The label settings a layout depends on.</summary>
internal readonly record struct TextSettings(
    float FontSize,
    bool AutoSize,
    float FontSizeMin,
    float FontSizeMax,
    bool Bold,
    bool Italic,
    TextAlignment Alignment,
    bool Wrap);
