using System.Globalization;

namespace Klondike.Desktop;

/// <summary>
/// Settings for Mesa's software rasteriser, made before the GL context exists. By default it starts a thread per core
/// and wakes them all for every picture; a card table's pictures are small, and the waking costs more than the drawing.
/// </summary>
internal static class SoftwareRenderer
{
    /// <summary>Two threads still paint the whole window at 60 pictures a second.</summary>
    public const int Threads = 2;

    /// <summary>Caps the rasteriser's threads unless the player set them; other drivers ignore the setting.</summary>
    public static void LimitThreads() =>
        NativeEnvironment.SetDefault("LP_NUM_THREADS", Math.Min(Threads, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));
}
