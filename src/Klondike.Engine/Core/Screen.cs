/*
 * Holds the window size and frame rate for the whole process, marking a visual change only when
 * SetSize alters the size.
 */
namespace Klondike.Engine.Core;

/// <summary>The window's size in pixels and the application's target frame rate.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    public static int TargetFrameRate { get; set; } = 60;

    public static void SetSize(int width, int height)
    {
        // A size of 0 by 600 is stored as 1 by 600.
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Runtime.MarkVisualChange();
    }

    internal static void Reset()
    {
        // Needs no visual mark: Runtime.Reset then creates a runtime that starts out needing a
        // draw.
        Width = 1280;
        Height = 720;
        TargetFrameRate = 60;
    }
}
