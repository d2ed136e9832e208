using Klondike.Engine.Core;

namespace Klondike.Engine.UI;

/// <summary>One run of a laid-out label in the label's local space: x of its left edge and y of its top.</summary>
internal readonly record struct LaidRun(string Text, float X, float Top, float Width, float Height, float FontSize, bool Bold, bool Italic, Color? Color);
