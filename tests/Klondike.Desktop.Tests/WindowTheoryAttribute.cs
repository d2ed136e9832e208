namespace Klondike.Desktop.Tests;

/// <summary>A table of cases in the real window; skipped, with the reason, when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DisplayServer.SkipReason is { } reason) Skip = reason;
    }
}
