/*
 * Gives PixelBuffer and the card back's painter the signed distance to a rounded rectangle.
 */
namespace Klondike.Art;

public readonly record struct RoundedRectShape(float CentreX, float CentreY, float HalfWidth, float HalfHeight, float Radius) : IShape
{
    public float Distance(float x, float y) => Sdf.RoundedRect(x, y, CentreX, CentreY, HalfWidth, HalfHeight, Radius);
}
