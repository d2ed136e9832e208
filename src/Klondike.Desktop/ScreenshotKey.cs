using System.Globalization;
using Klondike.Engine.Logging;
using Klondike.Engine.Storage;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Klondike.Desktop;

/// <summary>
/// F12 as the window's key events report it, so a tap released before the next frame still counts; the repeats
/// of a held key are one press. Screenshots go beside the log, in the data folder.
/// </summary>
internal sealed class ScreenshotKey
{
    private bool _held;
    private bool _pressed;

    public void Watch(GameWindow window)
    {
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>Whether F12 was pressed since the last call.</summary>
    public bool TakePress()
    {
        var pressed = _pressed;
        _pressed = false;
        return pressed;
    }

    /// <summary>A new screenshot file in the data folder, made if missing; null, and an error in the log, when it cannot be made.</summary>
    public static string? NextPath()
    {
        var folder = DataDirectory.Path;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not make the folder for screenshots " + folder + ": " + e.Message);
            return null;
        }

        return Path.Combine(folder, "klondike-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (e.Key != Keys.F12 || _held) return;
        _held = true;
        _pressed = true;
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (e.Key == Keys.F12) _held = false;
    }
}
