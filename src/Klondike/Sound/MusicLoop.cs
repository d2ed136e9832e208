using Klondike.Engine.Audio;

namespace Klondike.Sound;

/// <summary>
/// A calm loop in C major: eight bars at 90 beats a minute over Cmaj7, Am7, Fmaj7 and G, two bars each, as soft pads,
/// a bass on the first and third beats and an arpeggio in eighths. Notes that ring past the end continue at the start.
/// </summary>
internal static class MusicLoop
{
    private const float Beat = 60f / 90f;
    private const int BeatsPerChord = 8;

    private static readonly int[][] Chords =
    [
        [48, 52, 55, 59], // C E G B
        [45, 48, 52, 55], // A C E G
        [41, 45, 48, 52], // F A C E
        [43, 47, 50, 53], // G B D F
    ];

    private static readonly int[] ArpeggioSteps = [0, 1, 2, 3, 2, 1, 2, 3];

    public static AudioClip Render(string name)
    {
        var length = (int)Math.Round(Chords.Length * BeatsPerChord * Beat * SoundBuffer.SampleRate);
        var buffer = new SoundBuffer(length, wrap: true);
        for (var c = 0; c < Chords.Length; c++) RenderChord(buffer, c);
        return buffer.ToClip(name, 0.6f);
    }

    private static void RenderChord(SoundBuffer buffer, int c)
    {
        var chord = Chords[c];
        var chordStart = c * BeatsPerChord * Beat;

        // Pads: the three upper tones, swelling in and ringing over into the next chord.
        for (var n = 1; n < chord.Length; n++)
        {
            buffer.AddSwell(Tables.Warm, chordStart, BeatsPerChord * Beat, SoundBuffer.MidiToFrequency(chord[n] + 12), 0.06f, 1.2f, 1.0f);
        }

        for (var b = 0; b < BeatsPerChord; b += 2)
        {
            buffer.AddNote(Tables.Warm, chordStart + b * Beat, 1.2f, SoundBuffer.MidiToFrequency(chord[0] - 12), 0.22f, 0.015f, 0.6f);
        }

        for (var e = 0; e < BeatsPerChord * 2; e++)
        {
            var tone = chord[ArpeggioSteps[e % ArpeggioSteps.Length]] + 24;
            var accent = e % 4 == 0 ? 0.13f : 0.09f;
            buffer.AddNote(Tables.Pluck, chordStart + e * Beat * 0.5f, 0.6f, SoundBuffer.MidiToFrequency(tone), accent, 0.004f, 0.25f);
        }
    }
}
