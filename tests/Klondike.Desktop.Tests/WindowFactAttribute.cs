namespace Klondike.Desktop.Tests;

/// <summary>A test that opens the real window; skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayServer.SkipReason is { } reason) Skip = reason;
    }
}
