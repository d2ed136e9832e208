/*
 * Gives PixelBuffer the signed distance to a diamond from its half diagonals.
 */
namespace Klondike.Art;

public readonly record struct RhombusShape(float CentreX, float CentreY, float HalfWidth, float HalfHeight) : IShape
{
    public float Distance(float x, float y) => Sdf.Rhombus(x, y, CentreX, CentreY, HalfWidth, HalfHeight);
}
