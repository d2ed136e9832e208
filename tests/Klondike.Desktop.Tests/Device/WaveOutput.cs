using System.Runtime.CompilerServices;

namespace Klondike.Desktop.Tests.Device;

/// <summary>
/// Sends this process's mixed sound to a wave file through OpenAL Soft's wave output, so tests can hear what
/// the game plays. It must be in place before the sound system starts, hence a module initialiser.
/// </summary>
internal static class WaveOutput
{
    public const int SampleRate = 44100;
    public const int Channels = 2;

    public static string File { get; private set; } = "";

#pragma warning disable CA2255 // a test assembly: the setting must precede every test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        var folder = Path.Combine(Path.GetTempPath(), "klondike-sound-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        File = Path.Combine(folder, "out.wav");
        var conf = Path.Combine(folder, "alsoft.conf");
        System.IO.File.WriteAllText(conf,
            $"[general]\ndrivers=wave\nsample-type=int16\nchannels=stereo\nfrequency={SampleRate}\n[wave]\nfile={File}\n");
        DisplayServer.SetEnvironment("ALSOFT_CONF", conf);
        DisplayServer.SetEnvironment("ALSOFT_DRIVERS", "wave");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }

    /// <summary>Bytes written so far.</summary>
    public static long Length => System.IO.File.Exists(File) ? new FileInfo(File).Length : 0;

    /// <summary>The loudest 16-bit sample written after <paramref name="from"/> bytes.</summary>
    public static int PeakSince(long from)
    {
        using var stream = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length <= from) return 0;
        stream.Position = from - from % 2;
        var bytes = new byte[stream.Length - stream.Position];
        var read = stream.Read(bytes, 0, bytes.Length);
        var peak = 0;
        for (var i = 0; i + 1 < read; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak;
    }

    /// <summary>The first and the last sample frame written after <paramref name="from"/> bytes that are louder than the threshold.</summary>
    public static (int First, int Last) LoudSpanSince(long from, int threshold)
    {
        using var stream = new FileStream(File, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var frameBytes = Channels * 2;
        stream.Position = from - from % frameBytes;
        var bytes = new byte[stream.Length - stream.Position];
        var read = stream.Read(bytes, 0, bytes.Length);
        var (first, last) = (-1, -1);
        for (var i = 0; i + 1 < read; i += 2)
        {
            if (Math.Abs((int)BitConverter.ToInt16(bytes, i)) <= threshold) continue;
            var frame = i / frameBytes;
            if (first < 0) first = frame;
            last = frame;
        }

        return (first, last);
    }
}
