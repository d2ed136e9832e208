/*
 * Checks which cards a pile accepts and which cards may be moved or drawn. CanAddCard depends on
 * the pile type and its top card, and for a foundation also on the card's place in its current
 * pile. The helpers from TestCards build piles from short card texts, with C face down unless told
 * otherwise and Up face up.
 */
using Klondike.Models;
using static Klondike.Tests.Support.TestCards;

namespace Klondike.Tests.Models;

public sealed class PileRuleTests
{
    [Theory]
    [InlineData("KS", true)]
    [InlineData("KH", true)]
    [InlineData("QS", false)]
    [InlineData("AD", false)]
    public void An_empty_tableau_takes_only_a_king(string card, bool accepted) =>
        Assert.Equal(accepted, Tableau().CanAddCard(C(card)));

    /// <summary>
    /// The target is the 8S. The first two rows are accepted with either face, so faces play no
    /// part; then come same colour twice, two ranks lower, and one rank higher.
    /// </summary>
    [Theory]
    [InlineData("7H", false, false, true)]
    [InlineData("7D", true, true, true)]
    [InlineData("7S", true, true, false)]
    [InlineData("7C", false, true, false)]
    [InlineData("6H", true, true, false)]
    [InlineData("9H", true, true, false)]
    public void A_tableau_takes_one_rank_lower_of_the_other_colour_whatever_the_faces(string card, bool cardUp, bool topUp, bool accepted)
    {
        var tableau = Tableau(C("8S", topUp));
        Assert.Equal(accepted, tableau.CanAddCard(C(card, cardUp)));
    }

    [Fact]
    public void A_king_is_never_accepted_on_a_card()
    {
        // Ranks do not wrap round: below an ace there is nothing to place, so a red ace refuses
        // even a black king.
        var tableau = Tableau(Up("AH"));
        Assert.False(tableau.CanAddCard(Up("KS")));
    }

    [Fact]
    public void An_empty_foundation_takes_any_ace_even_a_covered_one()
    {
        var ace = Up("AC");
        // The king covers the ace, yet the foundation takes it. Higher cards are refused when
        // covered, as the next test shows.
        Tableau(ace, Up("KD"));
        Assert.True(Foundation().CanAddCard(ace));
        Assert.False(Foundation().CanAddCard(Up("2C")));
    }

    [Fact]
    public void A_foundation_takes_the_next_rank_of_its_suit_only_from_the_top_of_its_pile()
    {
        var foundation = Foundation(Up("5H"));
        var six = Up("6H");
        var source = Tableau(six);

        Assert.True(foundation.CanAddCard(six));
        // Right rank but wrong suit, then right suit but one rank too far.
        Assert.False(foundation.CanAddCard(Up("6D")));
        Assert.False(foundation.CanAddCard(Up("7H")));

        // The five now covers the six, so the answer for the same card turns from true to false.
        source.AddCard(Up("5C"));
        Assert.False(foundation.CanAddCard(six));
    }

    [Fact]
    public void Stock_and_waste_refuse_every_card()
    {
        Assert.False(Stock().CanAddCard(C("KS")));
        Assert.False(Waste().CanAddCard(Up("AS")));
    }

    [Fact]
    public void Moveable_and_drawable_follow_pile_face_and_place()
    {
        var deep = Up("9H");
        var tableau = Tableau(C("3S"), deep, Up("8S"));
        var foundationCard = Up("AH");
        Foundation(foundationCard, Up("2H"));
        var coveredWaste = Up("4D");
        var waste = Waste(coveredWaste, Up("5D"));
        var stockBottom = C("2C");
        var stockTop = C("3C");
        Stock(stockBottom, stockTop);

        // In a tableau a face-up card moves even when covered, since it can take the cards above
        // it along. A foundation card also counts as moveable when covered, but a waste card only
        // on top, and a card in no pile not at all.
        Assert.True(deep.IsMoveable);
        Assert.False(tableau.Cards[0].IsMoveable);
        Assert.True(foundationCard.IsMoveable);
        Assert.False(coveredWaste.IsMoveable);
        Assert.True(waste.TopCard!.IsMoveable);
        Assert.False(new Card().IsMoveable);

        Assert.True(stockTop.IsDrawable);
        Assert.False(stockBottom.IsDrawable);
        Assert.False(waste.TopCard.IsDrawable);
        // Drawing needs the top stock card to be face down, so flipping it is enough to end that.
        stockTop.Flip();
        Assert.False(stockTop.IsDrawable);
    }

    [Fact]
    public void Texts_name_suit_and_rank()
    {
        Assert.Equal("Heart Queen", C("QH").ToString());
        Assert.Equal("Foundation", Foundation().ToString());
    }
}
