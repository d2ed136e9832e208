namespace Klondike.Art;

/// <summary>A distance field in pixels, negative inside; it must not change faster than the distance itself (1-Lipschitz).</summary>
public interface IShape
{
    float Distance(float x, float y);
}
