using System.Numerics;
using Klondike.Models;

namespace Klondike.Services.Interfaces;

/// <summary>What the game needs of a card view: its card, a jump to the card's state without animation, and the win cascade.</summary>
public interface ICardView
{
    Card Card { get; }

    void SnapToModelState();

    /// <summary>Throws the card off its foundation with the velocity, in world units a second; a view without animation ignores it.</summary>
    void StartCascade(Vector2 velocity);

    /// <summary>Ends the cascade and snaps the card back to its state.</summary>
    void StopCascade();
}
