/*
 * Gives PixelBuffer the signed distance to a circle, negative inside.
 */
namespace Klondike.Art;

public readonly record struct CircleShape(float CentreX, float CentreY, float Radius) : IShape
{
    public float Distance(float x, float y) => Sdf.Circle(x, y, CentreX, CentreY, Radius);
}
