/*
 * Holds the screen orientation as a state model that begins at Unknown.
 */
using Klondike.Helpers;

namespace Klondike.Models;

public sealed class OrientationState : StateModel<Orientation>
{
    public OrientationState() : base(Orientation.Unknown)
    {
    }
}
