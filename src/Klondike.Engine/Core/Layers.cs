/*
 * Ties layer names to the indices that Mask turns into bits.
 */
namespace Klondike.Engine.Core;

/// <summary>The named layers.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Interactable = 8;

    /// <summary>
    /// A name's position is its layer number, so removing an entry renumbers those after it.
    /// </summary>
    private static readonly string[] Names = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Interactable"];

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    /// <summary>
    /// Interactable, 8, gives 256.
    /// </summary>
    public static int Mask(int layer) => 1 << layer;
}
