/*
 * Keeps the score in a reactive property that subscribers of Points observe.
 */
using Klondike.Services.Interfaces;
using R3;

namespace Klondike.Services;

public sealed class PointsService : IPointsService
{
    private readonly ReactiveProperty<int> _points = new(0);

    public ReadOnlyReactiveProperty<int> Points => _points;

    public void Add(int value)
    {
        // With 3 points, adding -5 gives -2, which is stored as 0.
        var sum = unchecked(_points.Value + value);
        _points.Value = sum < 0 ? 0 : sum;
    }

    public void Reset() => _points.Value = 0;

    public void Set(int value) => _points.Value = value;
}
