/*
 * Builds the home screen's object tree under one canvas and returns the presenter that drives it.
 * Build lays out the felt, title, card fan, three suit rows and buttons through ScreenKit and
 * UiRect, then hands the parts to HomePresenter.SetViews in one call at the end. The fan and the
 * suit icons are not left in a finished pose here: three of the four cards stand upright on one
 * spot, and the icons have zero scale. Which parts are visible is decided by presenters added
 * here, by game state for the canvas and by orientation for each suit row.
 */
using System.Numerics;
using Klondike.Art;
using Klondike.Engine.Core;
using Klondike.Engine.Rendering;
using Klondike.Engine.UI;
using Klondike.Helpers;
using Klondike.Models;
using Klondike.Presenters.UI;

namespace Klondike.Scene.Screens;

/// <summary>The home screen: felt, title, a fan of cards, suit rows, the two big buttons and the three round ones.</summary>
internal static class HomeScreenBuilder
{
    /// <summary>
    /// About the same proportions as a table card: 176 / 246 is 0.715, and TableLayout has 1.2 /
    /// 1.68, which is 0.714.
    /// </summary>
    private static readonly Vector2 CardSize = new(176f, 246f);
    /// <summary>
    /// The order here is the child order under "Cards". Build tilts child 0, so the first entry,
    /// the ace of spades, is the tilted one.
    /// </summary>
    private static readonly (Card.Suits Suit, Card.Types Rank)[] FanCards =
    [
        (Card.Suits.Spade, Card.Types.Ace),
        (Card.Suits.Heart, Card.Types.King),
        (Card.Suits.Club, Card.Types.Queen),
        (Card.Suits.Diamond, Card.Types.Jack),
    ];

    public static HomePresenter Build(ScreenKit kit)
    {
        var canvas = ScreenKit.Canvas("HomeCanvas", ScreenKit.HomeCanvasOrder);
        kit.Add<GameStatePresenter>(canvas).VisibleInStates = [Game.State.Home];
        var root = canvas.Transform;

        // Images made by the kit ignore raycasts unless asked; the felt asks, so it is a raycast
        // target over the whole canvas.
        ScreenKit.Image(UiRect.Stretch("Felt", root), kit.Art.GetSprite(ArtLibrary.Felt), Color.White, raycast: true);
        BuildTitle(root);

        var cards = UiRect.At("Cards", root, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(560f, 380f));
        for (var i = 0; i < FanCards.Length; i++) BuildCard(kit, cards, FanCards[i].Suit, FanCards[i].Rank);
        // Child 0 is the first card only because nothing but cards has been put under this object;
        // a child added before the loop would take the tilt instead. The tilt turns the card about
        // its low pivot, so its top swings and its foot stays put.
        cards.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, 37.5f);

        // The three rows split the orientations between them: the centre row has Portrait and
        // Unknown, the two side rows have Landscape. Unknown belongs to one row so that a layout
        // still shows before the orientation is known.
        var suitsCenter = BuildSuitRow(kit, "SuitsCenter", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), Orientation.Unknown, Orientation.Portrait);
        var suitsLeft = BuildSuitRow(kit, "SuitsLeft", root, new Vector2(0.2f, 0.52f), Vector2.Zero, Orientation.Landscape);
        var suitsRight = BuildSuitRow(kit, "SuitsRight", root, new Vector2(0.8f, 0.52f), Vector2.Zero, Orientation.Landscape);

        var buttons = UiRect.Stretch("Buttons", root);
        // Both big buttons share the anchor at 0.36 of the height. CONTINUE is 170 lower, and as
        // each is 140 high a gap of 30 is left between them.
        var newMatch = kit.TextButton("ButtonNewMatch", buttons, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(620f, 140f), ScreenKit.Gold, "NEW MATCH", ScreenKit.GoldText, 58f);
        var resume = kit.TextButton("ButtonContinue", buttons, new Vector2(0.5f, 0.36f), new Vector2(0f, -170f), new Vector2(620f, 140f), ScreenKit.Green, "CONTINUE", Color.White, 58f);
        var iconSize = new Vector2(170f, 170f);
        var bottom = new Vector2(0.5f, 0f);
        // Pivots low on the buttons keep them clear of the banner strip at the bottom of the window.
        var pivot = new Vector2(0.5f, 0.1f);
        // With the pivot at 0.1 of a height of 170, the lower edge lies 17 below the position, so
        // at 170 - 17 = 153 above the bottom of the canvas.
        var options = kit.IconButton("ButtonOptions", buttons, bottom, new Vector2(-200f, 170f), iconSize, kit.Icons.Options, "OPTIONS", 26f, pivot);
        var leaderboard = kit.IconButton("ButtonLeaderboard", buttons, bottom, new Vector2(0f, 170f), iconSize, kit.Icons.Leaderboard, "SCORES", 26f, pivot);
        // Built with the leaderboard icon because Dress replaces it only when the statistics
        // picture is registered.
        var statistics = kit.IconButton(StatisticsButtonBuilder.ButtonName, buttons, bottom, new Vector2(0f, 170f), iconSize, kit.Icons.Leaderboard, StatisticsButtonBuilder.Caption, 26f, pivot);

        var home = kit.Add<HomePresenter>(canvas);
        // Dress takes its icon size from the options button, so that button must be complete by
        // now. It returns the same statistics button, changed in place.
        home.SetViews(newMatch, resume, options, leaderboard, StatisticsButtonBuilder.Dress(statistics, options), cards, suitsCenter, suitsLeft, suitsRight);
        return home;
    }

    private static void BuildTitle(Transform root)
    {
        var top = new Vector2(0.5f, 1f);
        var title = ScreenKit.Label(UiRect.At("Title", root, top, new Vector2(0f, -150f), new Vector2(1040f, 170f)), "KLONDIKE", 132f, Color.White);
        ScreenKit.Shadow(title, 5f, 0.5f);
        var subtitle = ScreenKit.Label(UiRect.At("Subtitle", root, top, new Vector2(0f, -270f), new Vector2(900f, 80f)), "S O L I T A I R E", 52f, ScreenKit.Gold);
        ScreenKit.Shadow(subtitle, 3f, 0.45f);
    }

    // A face-up card turning about a point near its bottom edge, as a card held in a hand.
    private static void BuildCard(ScreenKit kit, RectTransform cards, Card.Suits suit, Card.Types rank)
    {
        var art = kit.Art;
        var colour = art.Colors[SuitColourName(suit)];
        // The pivot at 0.08 of the height is about 20 units above the lower edge (246 * 0.08 =
        // 19.7). Every card gets the same pivot and position, so rotation alone is enough to
        // spread them.
        var card = UiRect.At("Card", cards, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), CardSize, new Vector2(0.5f, 0.08f));
        ScreenKit.Image(card, art.GetSprite(ArtLibrary.CardFront), Color.White);
        ScreenKit.Shadow(card.GameObject.GetComponent<Image>()!, 4f, 0.25f);
        // The rank picture is tinted with the suit's colour, while the two suit pictures below are
        // drawn untinted, in white.
        ScreenKit.Image(UiRect.At("Rank", card, new Vector2(0.2f, 0.87f), Vector2.Zero, new Vector2(64f, 56f)), art.GetSprite(ArtLibrary.RankName((int)rank)), colour).PreserveAspect = true;
        ScreenKit.Image(UiRect.At("SuitSmall", card, new Vector2(0.2f, 0.72f), Vector2.Zero, new Vector2(40f, 40f)), art.Suits[(int)suit], Color.White).PreserveAspect = true;
        ScreenKit.Image(UiRect.At("Suit", card, new Vector2(0.55f, 0.4f), Vector2.Zero, new Vector2(104f, 104f)), art.Suits[(int)suit], Color.White).PreserveAspect = true;
    }

    /// <summary>
    /// Makes one row of four suit icons and limits it to the given orientations through its own
    /// presenter.
    /// </summary>
    private static RectTransform BuildSuitRow(ScreenKit kit, string name, Transform root, Vector2 anchor, Vector2 position, params Orientation[] shownIn)
    {
        const float spacing = 120f;
        var row = UiRect.At(name, root, anchor, position, new Vector2(spacing * 4f, 100f));
        kit.Add<OrientationStatePresenter>(row.GameObject).VisibleInStates = [.. shownIn];
        for (var suit = 0; suit < 4; suit++)
        {
            // Subtracting 1.5 centres four icons on the row: suits 0 to 3 land at x = -180, -60,
            // 60 and 180.
            var icon = UiRect.At("Suit", row, new Vector2(0.5f, 0.5f), new Vector2((suit - 1.5f) * spacing, 0f), new Vector2(90f, 90f));
            // Masks take their colour from the tint: indexes 0 and 1 are white, 2 and 3 light red.
            // The order of SuitMasks therefore matters here.
            var image = ScreenKit.Image(icon, kit.Art.SuitMasks[suit], suit < 2 ? Color.White : ScreenKit.Hex("#FF6B6B"));
            image.PreserveAspect = true;
            ScreenKit.Shadow(image, 3f, 0.35f);
            // At zero scale the icons cannot be seen, so they stay hidden until their scale is
            // raised.
            icon.LocalScale = Vector3.Zero;
        }

        return row;
    }

    /// <summary>
    /// Returns the key into the art's colour table. The last arm takes diamonds and also any value
    /// not named above.
    /// </summary>
    private static string SuitColourName(Card.Suits suit) => suit switch
    {
        Card.Suits.Spade => ArtLibrary.SpadeColor,
        Card.Suits.Club => ArtLibrary.ClubColor,
        Card.Suits.Heart => ArtLibrary.HeartColor,
        _ => ArtLibrary.DiamondColor,
    };
}
