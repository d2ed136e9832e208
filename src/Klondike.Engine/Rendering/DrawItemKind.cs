namespace Klondike.Engine.Rendering;

/// <summary>What a draw item draws: a textured or plain quad, or a run of text.</summary>
public enum DrawItemKind
{
    Quad,
    Text,
}
