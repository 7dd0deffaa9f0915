namespace Skyhop.Desktop.Window;

/// <summary>
/// The last stage of the mix, run on the sound thread over everything the game plays at once: a
/// little headroom and a soft clipper, so that sounds started together (the first landing of a run
/// asks for two) round off below full scale instead of being cut flat, and a fade of a few
/// milliseconds whenever sound starts or stops (the sound switch, a pause, quitting), so the music
/// never ends mid-wave with a click. A sound alone below the knee passes unchanged but for the headroom.
/// </summary>
public sealed class MasterOutput
{
    /// <summary>The whole mix is turned down by this much (about 2 dB) before the clipper.</summary>
    public const float Headroom = 0.8f;

    /// <summary>Below this the mix passes straight through; above it, it bends smoothly towards full scale and never reaches it.</summary>
    public const float Knee = 0.7f;

    /// <summary>The length of a fade in frames: 5 ms at 48 kHz.</summary>
    public const int FadeFrames = 240;

    private const float FadeStep = 1f / FadeFrames;

    private float _gain;
    private volatile float _target = 1f;
    private volatile bool _silent = true;
    private long _silentFrames;

    /// <summary>Sound starts: the mix rises from silence over a few milliseconds.</summary>
    public void FadeIn()
    {
        _target = 1f;
        _silent = false;
        Interlocked.Exchange(ref _silentFrames, 0);
    }

    /// <summary>Sound stops: the mix falls to silence over a few milliseconds; <see cref="IsSilent"/> says when it is there.</summary>
    public void FadeOut() => _target = 0f;

    /// <summary>Faded out all the way: what plays now cannot be heard, so it can be paused or stopped without a click.</summary>
    public bool IsSilent => _silent;

    /// <summary>
    /// Frames of silence made since the fade out ended. The sound server plays what it was given a
    /// little later; once this covers its buffer, the fade itself has been heard and the device can close.
    /// </summary>
    public long SilentFrames => Interlocked.Read(ref _silentFrames);

    /// <summary>Shapes interleaved samples of <paramref name="channels"/> channels in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        float target = _target;
        float gain = _gain;
        for (int frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            if (gain < target) gain = Math.Min(target, gain + FadeStep);
            else if (gain > target) gain = Math.Max(target, gain - FadeStep);
            for (int c = 0; c < channels; c++)
            {
                ref float sample = ref samples[frame + c];
                sample = Shape(sample * Headroom) * gain;
            }
        }
        _gain = gain;
        if (gain == 0f && target == 0f)
        {
            if (_silent) Interlocked.Add(ref _silentFrames, samples.Length / channels);
            _silent = true;
        }
    }

    /// <summary>The soft clipper: straight up to the knee, then a tanh curve that meets it smoothly and stays below 1.</summary>
    public static float Shape(float sample)
    {
        if (!float.IsFinite(sample)) return 0f;
        float size = Math.Abs(sample);
        if (size <= Knee) return sample;
        float over = (size - Knee) / (1f - Knee);
        return MathF.CopySign(Knee + (1f - Knee) * MathF.Tanh(over), sample);
    }
}
