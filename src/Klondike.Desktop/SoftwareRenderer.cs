using System.Globalization;

namespace Klondike.Desktop;

/// <summary>
/// Settings for Mesa's software rasteriser, made before the GL context exists, each unless the player set it; other
/// drivers ignore them.
/// </summary>
internal static class SoftwareRenderer
{
    /// <summary>Two threads still paint the whole window at 60 pictures a second.</summary>
    public const int Threads = 2;

    /// <summary>
    /// Caps the rasteriser's threads: by default it starts one per core and wakes them all for every picture, and for a
    /// card table's small pictures the waking costs more than the drawing. And has LLVM compile the drawing states
    /// without its optimisation passes: with them the first picture waits some 50 ms longer, and the table's simple
    /// shaders draw no slower without them.
    /// </summary>
    public static void Configure()
    {
        NativeEnvironment.SetDefault("LP_NUM_THREADS", Math.Min(Threads, Environment.ProcessorCount).ToString(CultureInfo.InvariantCulture));
        NativeEnvironment.SetDefault("GALLIVM_PERF", "nopt");
    }
}
