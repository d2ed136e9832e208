namespace Klondike.Sound;

/// <summary>The wave tables the sounds are played from.</summary>
internal static class Tables
{
    public static readonly float[] Sine = SoundBuffer.WaveTable();

    /// <summary>Odd overtones: a soft square, for the error buzz.</summary>
    public static readonly float[] Buzz = SoundBuffer.WaveTable(0f, 0.33f, 0f, 0.2f, 0f, 0.14f);

    /// <summary>A warm tone with a little second and third harmonic, for the pads and the bass.</summary>
    public static readonly float[] Warm = SoundBuffer.WaveTable(0.25f, 0.08f);

    /// <summary>A bell-like pluck for the arpeggio.</summary>
    public static readonly float[] Pluck = SoundBuffer.WaveTable(0.35f, 0.12f, 0.06f);
}
