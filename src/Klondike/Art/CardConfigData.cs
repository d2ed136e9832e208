using Klondike.Engine.Core;
using Klondike.Engine.Rendering;

namespace Klondike.Art;

/// <summary>The card pictures and colours in the shape of the card settings: suits Spade 0, Club 1, Heart 2, Diamond 3; ranks Ace 0 to King 12.</summary>
public sealed class CardConfigData
{
    public CardConfigData(Sprite[] suitSprites, Sprite[] typeSprites, Color[] suitColors)
    {
        SuitSprites = suitSprites;
        TypeSprites = typeSprites;
        SuitColors = suitColors;
    }

    public Sprite[] SuitSprites { get; }
    public Sprite[] TypeSprites { get; }
    public Color[] SuitColors { get; }
}
