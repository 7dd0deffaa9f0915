using System.Runtime.CompilerServices;
using Skyhop.Engine.Audio;

namespace Skyhop.Game.Art;

internal enum Wave
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>Attack, decay to a sustain level, release at the end; times in seconds.</summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A pluck: instant start, falling away over the given time.</summary>
    public static Envelope Pluck(float decay) => new(0.004f, decay, 0f, 0.01f);

    public float At(float t, float length)
    {
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay)
        {
            // A curved fall, quick at first like a struck string.
            float left = 1f - (t - Attack) / Decay;
            level = Sustain + (1f - Sustain) * left * left;
        }
        else level = Sustain;
        float untilEnd = length - t;
        if (untilEnd < Release) level *= MathF.Max(untilEnd, 0f) / Release;
        return level;
    }
}

/// <summary>
/// A mono sample buffer that tones and noise are mixed into. A looping buffer wraps whatever runs
/// past its end round to the start, so a piece of music joins itself without a seam. In a sizing
/// run of a recipe (<see cref="ArtPass"/>) the buffer only has a length, and mixing does nothing.
/// </summary>
internal sealed class SoundBuffer
{
    public const int SampleRate = 22050;

    public SoundBuffer(float seconds, bool looping = false) : this((int)MathF.Round(seconds * SampleRate), looping) { }

    public SoundBuffer(int length, bool looping)
    {
        Length = length;
        Samples = ArtPass.Current is { Paints: false } ? null : new float[length];
        Looping = looping;
    }

    public float[]? Samples { get; }
    public bool Looping { get; }
    public int Length { get; }

    private const int SineSize = 4096;
    private static readonly float[] SineTable = BuildSine();

    private static float[] BuildSine()
    {
        var table = new float[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) table[i] = MathF.Sin(i * 2f * MathF.PI / SineSize);
        return table;
    }

    /// <summary>One cycle of a wave; phase counts cycles, only its fraction matters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillator(Wave wave, float phase)
    {
        phase -= MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => Sine(phase),
            Wave.Square => phase < 0.5f ? 1f : -1f,
            Wave.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
            _ => 2f * phase - 1f,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sine(float phase)
    {
        float at = phase * SineSize;
        int i = (int)at & (SineSize - 1);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * (at - i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(float[] samples, int index, float value)
    {
        if ((uint)index < (uint)Length) samples[index] += value;
        else if (Looping) samples[((index % Length) + Length) % Length] += value;
    }

    /// <summary>
    /// An oscillator from start for length seconds; frequency(t) gives Hz for t from 0 to 1 along the
    /// tone, so sweeps and wobbles are one call. The phase is accumulated, so sweeps never click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(float start, float length, Wave wave, Func<float, float> frequency, Envelope envelope, float gain)
    {
        if (Samples is not { } samples) return;
        int first = (int)MathF.Round(start * SampleRate), count = (int)MathF.Round(length * SampleRate);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            Add(samples, first + i, Oscillator(wave, phase) * envelope.At(t, length) * gain);
            phase += frequency(i / (float)count) / SampleRate;
            if (phase >= 1f) phase -= 1f;
        }
    }

    public void Tone(float start, float length, Wave wave, float hz, Envelope envelope, float gain) =>
        Tone(start, length, wave, _ => hz, envelope, gain);

    /// <summary>White noise through a one-pole low-pass at cutoff Hz (a high cutoff keeps it hissy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(float start, float length, Envelope envelope, float gain, float cutoff, uint seed)
    {
        if (Samples is not { } samples) return;
        int first = (int)MathF.Round(start * SampleRate), count = (int)MathF.Round(length * SampleRate);
        var random = new ArtRandom(seed);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate), y = 0f;
        for (int i = 0; i < count; i++)
        {
            y += a * (random.Signed() - y);
            Add(samples, first + i, y * envelope.At(i / (float)SampleRate, length) * gain);
        }
    }

    /// <summary>Noise with its low rumble taken out: a hi-hat or a tick.</summary>
    public void HighNoise(float start, float length, Envelope envelope, float gain, uint seed)
    {
        if (Samples is not { } samples) return;
        int first = (int)MathF.Round(start * SampleRate), count = (int)MathF.Round(length * SampleRate);
        var random = new ArtRandom(seed);
        float previous = 0f;
        for (int i = 0; i < count; i++)
        {
            float x = random.Signed();
            Add(samples, first + i, (x - previous) * 0.5f * envelope.At(i / (float)SampleRate, length) * gain);
            previous = x;
        }
    }

    /// <summary>A one-pole low-pass over the whole buffer; a looping buffer is filtered round its seam too.</summary>
    public void LowPass(float cutoff)
    {
        if (Samples is not { } samples) return;
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        int passes = Looping ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
            for (int i = 0; i < Length; i++)
            {
                y += a * (samples[i] - y);
                if (pass == passes - 1) samples[i] = y;
            }
    }

    /// <summary>Scales the loudest sample to the given peak.</summary>
    public void Normalize(float peak)
    {
        if (Samples is not { } samples) return;
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < Length; i++) samples[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public void FadeEdges(float seconds = 0.004f)
    {
        if (Samples is not { } samples) return;
        int n = Math.Min(Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            samples[i] *= k;
            samples[Length - 1 - i] *= k;
        }
    }

    public AudioClip ToClip(string name) =>
        ArtPass.Current is { } pass ? pass.NewClip(name, Samples, Length, SampleRate) : new(name, Samples!, SampleRate);
}
