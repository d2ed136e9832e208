using System.Numerics;

namespace Klondike.Art;

/// <summary>
/// Card geometry in world units. Every card picture uses <see cref="PixelsPerUnit"/>, so at scale 1 a sprite has its
/// intended size; positions are the centres of the parts relative to the card's centre (y up).
/// </summary>
public static class CardArt
{
    public const float PixelsPerUnit = 200f;

    public const float Width = 1.4f;
    public const float Height = 1.96f;
    public const int TextureWidth = 280;
    public const int TextureHeight = 392;
    public const float CornerRadius = 0.1f;

    /// <summary>The rank picture: a fixed box with the rank centred in it, so every rank shares one baseline.</summary>
    public static readonly Vector2 RankSize = new(0.6f, 0.48f);
    public static readonly Vector2 RankPosition = new(-0.36f, 0.72f);
    public const int RankTextureWidth = 120;
    public const int RankTextureHeight = 96;
    public const float RankCapHeight = 0.32f;

    /// <summary>The suit picture at scale 1 is the large centre suit; the small corner suit is the same picture scaled down.</summary>
    public const float LargeSuitSize = 0.92f;
    public const int SuitTextureSize = 184;
    public static readonly Vector2 LargeSuitPosition = new(0f, -0.24f);

    public const float SmallSuitSize = 0.36f;
    public const float SmallSuitScale = SmallSuitSize / LargeSuitSize;
    public static readonly Vector2 SmallSuitPosition = new(0.42f, 0.72f);

    /// <summary>Both rank and small suit lie in the top 0.5 of the card, the strip left visible by a face-up card fanned over it.</summary>
    public const float VisibleTopStrip = 0.5f;
}
