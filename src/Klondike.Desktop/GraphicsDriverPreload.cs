using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// Loads the OpenGL libraries and Mesa's driver (with the LLVM it links) on another thread while the window comes up, so
/// that creating the GL context on the main thread finds them loaded and relocated. Mesa's drivers are one file under
/// many names, so its software rasteriser's name stands for all of them; what is not there is skipped.
/// </summary>
internal static class GraphicsDriverPreload
{
    private const string DriverFile = "swrast_dri.so";

    private static readonly string[] Libraries = ["libGL.so.1", "libGLX_mesa.so.0"];

    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri",
        "/usr/lib/aarch64-linux-gnu/dri",
        "/usr/lib64/dri",
        "/usr/lib/dri",
    ];

    public static void Load()
    {
        // NVIDIA's own driver takes OpenGL over, and Mesa would only take memory.
        if (!OperatingSystem.IsLinux() || Directory.Exists("/proc/driver/nvidia")) return;
        foreach (var library in Libraries) NativeLibrary.TryLoad(library, out _);
        if (DriverPath() is { } driver) NativeLibrary.TryLoad(driver, out _);
    }

    private static string? DriverPath()
    {
        var configured = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH")?.Split(':', StringSplitOptions.RemoveEmptyEntries) ?? [];
        foreach (var folder in configured.Concat(DriverFolders))
        {
            var path = Path.Combine(folder, DriverFile);
            if (File.Exists(path)) return path;
        }

        return null;
    }
}
