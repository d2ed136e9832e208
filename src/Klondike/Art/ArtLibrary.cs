using Klondike.Engine.Core;
using Klondike.Engine.Logging;
using Klondike.Engine.Rendering;
using Klondike.Models;

namespace Klondike.Art;

/// <summary>Every picture and colour the game draws with, generated at start-up and found by name.</summary>
public sealed class ArtLibrary
{
    public const string CardFront = "CardFront";
    public const string CardBack = "CardBack";
    public const string PileSlot = "PileSlot";
    public const string StatsIcon = "stats_icon_realistic";
    public const string StatsIconResourcePath = "Sprites/stats_icon_realistic";
    public const string Button = "RoundedRect";
    public const string Panel = "Panel";
    public const string Circle = "Circle";
    public const string Pixel = "Pixel";
    public const string Felt = "Felt";

    public const string FeltColor = "Felt";
    public const string SpadeColor = "Spade";
    public const string ClubColor = "Club";
    public const string HeartColor = "Heart";
    public const string DiamondColor = "Diamond";

    private readonly Dictionary<string, Sprite> _sprites;
    private readonly Dictionary<string, Color> _colors;
    private readonly Sprite[] _suits;
    private readonly Sprite[] _suitMasks;
    private readonly Sprite[] _ranks;

    private ArtLibrary(Dictionary<string, Sprite> sprites, Dictionary<string, Color> colors, Sprite[] suits, Sprite[] suitMasks, Sprite[] ranks)
    {
        _sprites = sprites;
        _colors = colors;
        _suits = suits;
        _suitMasks = suitMasks;
        _ranks = ranks;
    }

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Suit pictures in their suit colour (the card view draws them untinted), by suit index.</summary>
    public IReadOnlyList<Sprite> Suits => _suits;

    /// <summary>White suit pictures for tinting, by suit index.</summary>
    public IReadOnlyList<Sprite> SuitMasks => _suitMasks;

    /// <summary>White rank pictures for tinting, Ace 0 to King 12.</summary>
    public IReadOnlyList<Sprite> Ranks => _ranks;

    public Color TableColor => _colors[FeltColor];

    public static string RankName(int rank) => "Rank_" + CardPictures.RankLabels[rank];

    public static string SuitName(int suit) => "Suit_" + CardPictures.SuitNames[suit];

    public static string SuitMaskName(int suit) => "SuitMask_" + CardPictures.SuitNames[suit];

    /// <summary>The sprite of that name; a missing name is logged and gives the white pixel, so nothing fails to draw.</summary>
    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var sprite)) return sprite;
        Log.Warning($"No picture named {name}; using a white pixel.");
        return _sprites[Pixel];
    }

    /// <summary>The card settings, with fresh arrays of the suit pictures, rank pictures and suit colours.</summary>
    public Card.Config BuildCardConfig() =>
        new() { SuitSprites = [.. _suits], TypeSprites = [.. _ranks], Colors = [.. CardPictures.SuitColors] };

    /// <summary>Paints every picture; fonts come from <paramref name="fontDirectory"/> (the shipped folder when none).</summary>
    public static ArtLibrary Create(string? fontDirectory = null)
    {
        var fontPath = Path.Combine(fontDirectory ?? FontFiles.Directory, FontFiles.BoldFile);
        var ranks = new Sprite[CardPictures.RankLabels.Length];
        var suits = new Sprite[CardPictures.SuitNames.Length];
        var masks = new Sprite[suits.Length];
        var faces = new Sprite[3];
        var shapes = new Sprite[6];

        // The pictures are independent; painting them side by side keeps start-up short.
        Parallel.Invoke(
            () =>
            {
                var buffer = CardPictures.CardBuffer();
                faces[0] = CardPictures.Front(buffer);
                faces[1] = CardPictures.Back(buffer);
                faces[2] = CardPictures.PileSlot(buffer);
            },
            () => PaintGlyphs(fontPath, ranks, suits, masks),
            () =>
            {
                shapes[0] = UiPictures.FeltTexture(Felt);
                shapes[1] = UiPictures.StatsIcon(StatsIcon);
                shapes[2] = UiPictures.RoundedRect(Button, 96, 28f);
                shapes[3] = UiPictures.RoundedRect(Panel, 128, 40f);
                shapes[4] = UiPictures.Circle(Circle, 128);
                shapes[5] = UiPictures.Pixel(Pixel);
            });

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var group in (Sprite[][])[faces, ranks, suits, masks, shapes])
        {
            foreach (var sprite in group) sprites.Add(sprite.Name, sprite);
        }

        var colors = new Dictionary<string, Color>(StringComparer.Ordinal)
        {
            [FeltColor] = UiPictures.Felt,
            [SpadeColor] = CardPictures.SuitColors[0],
            [ClubColor] = CardPictures.SuitColors[1],
            [HeartColor] = CardPictures.SuitColors[2],
            [DiamondColor] = CardPictures.SuitColors[3],
        };
        return new ArtLibrary(sprites, colors, suits, masks, ranks);
    }

    private static void PaintGlyphs(string fontPath, Sprite[] ranks, Sprite[] suits, Sprite[] masks)
    {
        using var font = FontFace.Load(fontPath);
        if (font is null) Log.Error("Ranks and suits are drawn blank: the card font is missing.");

        for (var rank = 0; rank < ranks.Length; rank++) ranks[rank] = CardPictures.Rank(rank, font);

        for (var suit = 0; suit < suits.Length; suit++)
        {
            var mask = CardPictures.SuitMask(suit, font);
            suits[suit] = CardPictures.Suit(SuitName(suit), mask, CardPictures.SuitColors[suit]);
            masks[suit] = CardPictures.Suit(SuitMaskName(suit), mask, Color.White);
        }
    }
}
