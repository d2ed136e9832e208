using Klondike.Models;

namespace Klondike.Helpers;

/// <summary>Keeps its own object active only in the orientations of its list.</summary>
public sealed class OrientationStatePresenter : StateReactor<Orientation>
{
    private readonly OrientationState _orientationState;

    public OrientationStatePresenter(OrientationState orientationState)
    {
        ArgumentNullException.ThrowIfNull(orientationState);
        _orientationState = orientationState;
    }

    protected override StateModel<Orientation> Model => _orientationState;

    protected override void SetVisibility(bool isVisible) => GameObject.SetActive(isVisible);
}
