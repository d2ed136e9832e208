using Klondike.Engine.Audio;
using Klondike.Models;

namespace Klondike.Sound;

/// <summary>The game's music and sound effects, synthesised at start-up as 16-bit mono PCM at 44.1 kHz.</summary>
public static class SoundLibrary
{
    public const int SampleRate = SoundBuffer.SampleRate;

    /// <summary>Every clip, one per sound key, the music first.</summary>
    public static IReadOnlyList<AudioClip> Create() =>
    [
        MusicLoop.Render(Audio.Music),
        MakeShuffle(),
        MakeDeal(),
        MakeDraw(),
        MakeHint(),
        MakeClick(),
        MakeError(),
    ];

    // A riffle: short bright bursts that come quicker and fade, closed by a soft thump as the halves meet.
    private static AudioClip MakeShuffle()
    {
        var buffer = new SoundBuffer(0.8f);
        var noise = new Noise(0x51A7u);
        const int bursts = 18;
        for (var k = 0; k < bursts; k++)
        {
            var t = k / (float)bursts;
            var start = 0.02f + 0.62f * MathF.Pow(t, 0.85f) + (noise.Next() * 0.006f);
            var level = 0.55f + 0.45f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f));
            buffer.AddNoiseBurst(ref noise, start, 0.03f, level, 0.0015f, 0.007f, 1200f, 6500f);
        }

        buffer.AddNoiseBurst(ref noise, 0.69f, 0.1f, 0.8f, 0.002f, 0.02f, 80f, 1500f);
        return buffer.ToClip(Audio.SfxShuffle, 0.8f);
    }

    // A card landing: a short snap over a low knock.
    private static AudioClip MakeDeal()
    {
        var buffer = new SoundBuffer(0.08f);
        var noise = new Noise(0xDEA1u);
        buffer.AddNoiseBurst(ref noise, 0.002f, 0.07f, 1f, 0.001f, 0.009f, 900f, 5000f);
        buffer.AddNote(Tables.Sine, 0.002f, 0.075f, 150f, 0.6f, 0.002f, 0.018f);
        return buffer.ToClip(Audio.SfxDeal, 0.7f);
    }

    // A card sliding off the pile: noise that brightens and darkens again.
    private static AudioClip MakeDraw()
    {
        var buffer = new SoundBuffer(0.12f);
        var noise = new Noise(0xD4A3u);
        buffer.AddSwish(ref noise, 0f, 0.12f, 1f, 1500f, 6000f, 2000f);
        return buffer.ToClip(Audio.SfxDraw, 0.6f);
    }

    // A rising major arpeggio of bells with a few sparkles above it.
    private static AudioClip MakeHint()
    {
        var buffer = new SoundBuffer(0.6f);
        ReadOnlySpan<int> notes = [84, 88, 91, 96, 100];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = 0.005f + i * 0.07f;
            var f = SoundBuffer.MidiToFrequency(notes[i]);
            var length = 0.595f - start;
            buffer.AddNote(Tables.Sine, start, length, f, 0.5f, 0.003f, 0.16f);
            buffer.AddNote(Tables.Sine, start, length, f * 2.76f, 0.18f, 0.002f, 0.06f);
        }

        var noise = new Noise(0x5A4Bu);
        for (var i = 0; i < 9; i++)
        {
            buffer.AddNoiseBurst(ref noise, 0.05f + i * 0.055f + noise.Next() * 0.01f, 0.02f, 0.25f, 0.001f, 0.004f, 6000f, 12000f);
        }

        return buffer.ToClip(Audio.SfxHint, 0.75f);
    }

    // A short click: a bright tick over a duller one.
    private static AudioClip MakeClick()
    {
        var buffer = new SoundBuffer(0.04f);
        buffer.AddNote(Tables.Sine, 0.001f, 0.038f, 1800f, 0.7f, 0.0008f, 0.006f);
        buffer.AddNote(Tables.Sine, 0.001f, 0.038f, 900f, 0.4f, 0.001f, 0.01f);
        var noise = new Noise(0xC11Cu);
        buffer.AddNoiseBurst(ref noise, 0.001f, 0.01f, 0.3f, 0.0005f, 0.0015f, 2000f, 9000f);
        return buffer.ToClip(Audio.SfxClick, 0.5f);
    }

    // Two low buzzes, slightly detuned so they beat.
    private static AudioClip MakeError()
    {
        var buffer = new SoundBuffer(0.25f);
        foreach (var start in (ReadOnlySpan<float>)[0.005f, 0.135f])
        {
            buffer.AddSwell(Tables.Buzz, start, 0.075f, 110f, 0.5f, 0.006f, 0.02f);
            buffer.AddSwell(Tables.Buzz, start, 0.075f, 116.5f, 0.4f, 0.006f, 0.02f);
        }

        return buffer.ToClip(Audio.SfxError, 0.6f);
    }
}
