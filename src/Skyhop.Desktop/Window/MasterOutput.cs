namespace Skyhop.Desktop.Window;

/// <summary>
/// The last stage of the mix, run on the sound thread over everything the game plays at once: a
/// little headroom and a look-ahead limiter, so that sounds started together (the first landing of a
/// run asks for two) are turned down smoothly for a moment instead of being cut flat at full scale,
/// and a fade of a few milliseconds whenever sound starts or stops (the sound switch, quitting), so
/// the music never ends mid-wave with a click. A mix below the limit passes unchanged but for the
/// headroom and a delay of about five milliseconds.
/// </summary>
public sealed class MasterOutput
{
    /// <summary>The whole mix is turned down by this much (about 2 dB) before the limiter.</summary>
    public const float Headroom = 0.8f;

    /// <summary>The loudest a sample of the output ever gets.</summary>
    public const float Limit = 0.9f;

    /// <summary>
    /// How far the limiter looks ahead, in frames (5.3 ms at 48 kHz), and so how much later the output
    /// comes: long enough to turn down before the whole crest of a loud low note, not only its top.
    /// </summary>
    public const int DelayFrames = 256;

    /// <summary>The length of a fade in frames: 5 ms at 48 kHz.</summary>
    public const int FadeFrames = 240;

    public const int MaxChannels = 8;

    private const float FadeStep = 1f / FadeFrames;

    // After a loud moment the limiter comes back to full level over about 50 ms at 48 kHz.
    private const float Release = 1f / 2400f;

    private readonly float[] _delayed = new float[DelayFrames * MaxChannels];
    private readonly float[] _wanted = new float[DelayFrames];
    private int _oldest;
    private float _limiter = 1f;
    private float _gain;
    private volatile float _target = 1f;
    private volatile bool _silent = true;
    private long _silentFrames;
    private int _zeroFrames;

    public MasterOutput() => Array.Fill(_wanted, 1f);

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

    /// <summary>Shapes interleaved samples of <paramref name="channels"/> channels (at most <see cref="MaxChannels"/>) in place.</summary>
    public void Process(Span<float> samples, int channels)
    {
        if (channels is < 1 or > MaxChannels) return;
        float target = _target;
        float gain = _gain;
        float limiter = _limiter;
        for (int frame = 0; frame + channels <= samples.Length; frame += channels)
        {
            if (gain < target) gain = Math.Min(target, gain + FadeStep);
            else if (gain > target) gain = Math.Max(target, gain - FadeStep);

            // The frame that arrives goes in at the back of the delay; the oldest one leaves it now.
            int slot = _oldest * MaxChannels;
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float arriving = samples[frame + c];
                if (!float.IsFinite(arriving)) arriving = 0f;
                // The fade works on what arrives, so it is heard whole however long the delay.
                arriving *= Headroom * gain;
                samples[frame + c] = _delayed[slot + c];
                _delayed[slot + c] = arriving;
                peak = Math.Max(peak, Math.Abs(arriving));
            }
            float leavingWanted = _wanted[_oldest];
            _wanted[_oldest] = peak > Limit ? Limit / peak : 1f;
            _oldest = (_oldest + 1) % DelayFrames;

            // The limiter goes down in a straight line just steeply enough that every frame still in
            // the delay leaves at or below the limit, and back up slowly. All channels share it.
            float step = Math.Min((1f - limiter) * Release, leavingWanted - limiter);
            for (int k = 0, at = _oldest; k < DelayFrames; k++, at = at + 1 == DelayFrames ? 0 : at + 1)
            {
                float need = (_wanted[at] - limiter) / (k + 2);
                if (need < step) step = need;
            }
            limiter = Math.Min(1f, limiter + step);
            if (limiter > 0.9999f && step >= 0f) limiter = 1f; // the last step up, which rounding would never quite take
            for (int c = 0; c < channels; c++) samples[frame + c] *= limiter;
            _zeroFrames = gain == 0f ? Math.Min(_zeroFrames + 1, DelayFrames) : 0;
        }
        _gain = gain;
        _limiter = limiter;
        // Silent once the faded-out mix has also left the delay.
        if (gain == 0f && target == 0f && _zeroFrames >= DelayFrames)
        {
            if (_silent) Interlocked.Add(ref _silentFrames, samples.Length / channels);
            _silent = true;
        }
    }
}
