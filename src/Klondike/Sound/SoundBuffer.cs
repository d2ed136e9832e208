using System.Runtime.CompilerServices;
using Klondike.Engine.Audio;

namespace Klondike.Sound;

/// <summary>Mono float samples being mixed; notes may wrap past the end onto the start, so a loop joins without a seam.</summary>
internal sealed class SoundBuffer
{
    public const int SampleRate = 44100;
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private const int PhaseShift = 32 - TableBits;

    // A looping buffer keeps room for tails past its end and folds them onto its start when it is finished.
    private const int MaxTail = SampleRate * 3;

    private readonly float[] _samples;
    private readonly int _length;
    private readonly bool _wrap;

    public SoundBuffer(float seconds, bool wrap = false) : this((int)MathF.Round(seconds * SampleRate), wrap)
    {
    }

    public SoundBuffer(int length, bool wrap)
    {
        _length = length;
        _wrap = wrap;
        _samples = new float[wrap ? length + MaxTail : length];
    }

    public int Length => _length;

    /// <summary>A note from a wave table: a short linear attack, then exponential decay; stops after its duration.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddNote(float[] table, float start, float duration, float frequency, float amplitude, float attack, float decay)
    {
        var first = (int)(start * SampleRate);
        var count = Reach(first, (int)(duration * SampleRate));
        var attackEnd = Math.Min(count, Math.Max(1, (int)(attack * SampleRate)));
        // The last 10 ms fade to silence so a cut-off tail does not click.
        var fadeFrom = Math.Max(attackEnd, count - SampleRate / 100);
        var fall = MathF.Exp(-1f / (decay * SampleRate));
        var step = PhaseStep(frequency);
        var samples = _samples;
        var phase = 0u;
        var i = 0;
        var rise = amplitude / attackEnd;
        for (; i < attackEnd; i++, phase += step) samples[first + i] += table[phase >> PhaseShift] * (rise * i);

        var level = amplitude;
        for (; i < fadeFrom; i++, phase += step, level *= fall) samples[first + i] += table[phase >> PhaseShift] * level;

        var fade = 1f / Math.Max(1, count - fadeFrom);
        for (; i < count; i++, phase += step, level *= fall) samples[first + i] += table[phase >> PhaseShift] * (level * (count - i) * fade);
    }

    /// <summary>A swelling and fading tone (a pad): smooth attack and release around a steady middle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSwell(float[] table, float start, float duration, float frequency, float amplitude, float attack, float release)
    {
        var first = (int)(start * SampleRate);
        var count = Reach(first, (int)((duration + release) * SampleRate));
        var attackEnd = Math.Min(count, Math.Max(1, (int)(attack * SampleRate)));
        var releaseFrom = Math.Clamp((int)(duration * SampleRate), attackEnd, count);
        var fullLength = (int)((duration + release) * SampleRate);
        var step = PhaseStep(frequency);
        var samples = _samples;
        var phase = 0u;
        var i = 0;
        var inverseAttack = 1f / attackEnd;
        for (; i < attackEnd; i++, phase += step) samples[first + i] += table[phase >> PhaseShift] * (amplitude * Smooth(i * inverseAttack));

        for (; i < releaseFrom; i++, phase += step) samples[first + i] += table[phase >> PhaseShift] * amplitude;

        var inverseRelease = 1f / Math.Max(1, fullLength - releaseFrom);
        for (; i < count; i++, phase += step) samples[first + i] += table[phase >> PhaseShift] * (amplitude * Smooth((fullLength - i) * inverseRelease));
    }

    /// <summary>Filtered noise with a fast attack and exponential decay, band-limited between two corner frequencies.</summary>
    public void AddNoiseBurst(ref Noise noise, float start, float duration, float amplitude, float attack, float decay, float lowCut, float highCut)
    {
        var first = (int)(start * SampleRate);
        var count = Reach(first, (int)(duration * SampleRate));
        var attackSamples = Math.Max(1, (int)(attack * SampleRate));
        var fall = MathF.Exp(-1f / (decay * SampleRate));
        var low = OnePole(highCut);
        var high = OnePole(lowCut);
        float lowState = 0f, highState = 0f, level = amplitude;
        for (var i = 0; i < count; i++)
        {
            lowState += (noise.Next() - lowState) * low;
            highState += (lowState - highState) * high;
            var envelope = i < attackSamples ? level * i / attackSamples : level;
            if (i >= attackSamples) level *= fall;
            _samples[first + i] += (lowState - highState) * envelope;
        }
    }

    /// <summary>Noise whose brightness follows a curve over its length, shaped by a rise and fall (a swish).</summary>
    public void AddSwish(ref Noise noise, float start, float duration, float amplitude, float fromCut, float peakCut, float toCut)
    {
        var first = (int)(start * SampleRate);
        var count = Reach(first, (int)(duration * SampleRate));
        float state = 0f, slow = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)count;
            var cut = t < 0.4f ? fromCut + (peakCut - fromCut) * t / 0.4f : peakCut + (toCut - peakCut) * (t - 0.4f) / 0.6f;
            state += (noise.Next() - state) * OnePole(cut);
            slow += (state - slow) * OnePole(300f);
            var shape = MathF.Sin(MathF.PI * t);
            _samples[first + i] += (state - slow) * amplitude * shape * shape;
        }
    }

    /// <summary>Scales to the given peak and converts to 16-bit PCM.</summary>
    public AudioClip ToClip(string name, float peak)
    {
        if (_wrap)
        {
            for (var i = _length; i < _samples.Length; i++) _samples[i - _length] += _samples[i];
        }

        var max = 1e-9f;
        for (var i = 0; i < _length; i++) max = MathF.Max(max, MathF.Abs(_samples[i]));
        var gain = peak / max * short.MaxValue;
        var pcm = new short[_length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * gain), -short.MaxValue, short.MaxValue);
        return new AudioClip(name, pcm, SampleRate, 1);
    }

    /// <summary>A wave table of one period: a sine with overtones of the given strengths (index 0 is the second harmonic).</summary>
    public static float[] WaveTable(params float[] overtones)
    {
        var table = new float[TableSize];
        var norm = 1f;
        foreach (var o in overtones) norm += MathF.Abs(o);
        for (var i = 0; i < TableSize; i++)
        {
            var angle = 2.0 * Math.PI * i / TableSize;
            var value = Math.Sin(angle);
            for (var h = 0; h < overtones.Length; h++) value += overtones[h] * Math.Sin(angle * (h + 2));
            table[i] = (float)value / norm;
        }

        return table;
    }

    public static float MidiToFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    // How many of the wanted samples from a start fit in the buffer (with its tail room when looping).
    private int Reach(int first, int wanted) => Math.Max(0, Math.Min(wanted, _samples.Length - first));

    private static uint PhaseStep(float frequency) => (uint)(frequency / SampleRate * 4294967296.0);

    private static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
