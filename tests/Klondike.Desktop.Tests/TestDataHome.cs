using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Klondike.Desktop.Tests;

/// <summary>
/// Points the data folder of this test run, and of every game it starts, at a fresh folder that is removed when the
/// run ends, never at the player's.
/// </summary>
internal static class TestDataHome
{
    public static string Path { get; } = Directory.CreateTempSubdirectory("klondike-desktop-tests-").FullName;

    /// <summary>A new, empty folder inside the run's own, to give a game as its <c>XDG_DATA_HOME</c>.</summary>
    public static string NewFolder() => Directory.CreateDirectory(System.IO.Path.Combine(Path, Guid.NewGuid().ToString("N"))).FullName;

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Must hold before any test reaches the data folder.")]
    internal static void Use()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
    }

    private static void Remove()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A game still closing may hold a file a moment longer; the system's temporary folder takes the rest.
        }
    }
}
