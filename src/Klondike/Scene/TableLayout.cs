using System.Numerics;
using Klondike.Models;

namespace Klondike.Scene;

/// <summary>
/// Where the thirteen piles stand, in world units, with the camera at x = 0 and y = 0. Portrait shows at least
/// y from -9 to 9 (18 units) and landscape y from -4.25 to 4.25; both keep the tableaus centred on x = 0.
/// Portrait leaves the top for the labels and the bottom for the bar; landscape leaves the left and the bottom.
/// </summary>
public static class TableLayout
{
    public const float CardWidth = 1.2f;
    public const float CardHeight = 1.68f;
    public const float CameraZ = -10f;

    /// <summary>Columns of the seven tableaus; the top row uses the same columns.</summary>
    public const float ColumnStepPortrait = 1.4f;
    public const float ColumnStepLandscape = 1.5f;

    public const float TopRowYPortrait = 6.45f;
    public const float TableauYPortrait = 4.5f;
    public const float TopRowYLandscape = 3.2f;
    public const float TableauYLandscape = 1.22f;

    public const int TableauCount = 7;
    public const int FoundationCount = 4;

    public static float ColumnX(int column, float step) => (column - (TableauCount - 1) / 2f) * step;

    public static Vector3 StockPortrait => new(ColumnX(0, ColumnStepPortrait), TopRowYPortrait, 0f);
    public static Vector3 StockLandscape => new(ColumnX(0, ColumnStepLandscape), TopRowYLandscape, 0f);
    public static Vector3 WastePortrait => new(ColumnX(1, ColumnStepPortrait), TopRowYPortrait, 0f);
    public static Vector3 WasteLandscape => new(ColumnX(1, ColumnStepLandscape), TopRowYLandscape, 0f);

    public static Vector3 FoundationPortrait(int i) => new(ColumnX(TableauCount - FoundationCount + i, ColumnStepPortrait), TopRowYPortrait, 0f);
    public static Vector3 FoundationLandscape(int i) => new(ColumnX(TableauCount - FoundationCount + i, ColumnStepLandscape), TopRowYLandscape, 0f);

    public static Vector3 TableauPortrait(int i) => new(ColumnX(i, ColumnStepPortrait), TableauYPortrait, 0f);
    public static Vector3 TableauLandscape(int i) => new(ColumnX(i, ColumnStepLandscape), TableauYLandscape, 0f);

    /// <summary>The drop and tap area of a pile's place; the waste's covers its fan of three.</summary>
    public static Vector2 PlaceSize(Pile.CardArrangement arrangement) =>
        arrangement == Pile.CardArrangement.TopThree ? new Vector2(CardWidth + 2 * Pile.Horizontal, CardHeight) : new Vector2(CardWidth, CardHeight);

    public static Vector2 PlaceOffset(Pile.CardArrangement arrangement) =>
        arrangement == Pile.CardArrangement.TopThree ? new Vector2(Pile.Horizontal, 0f) : Vector2.Zero;
}
