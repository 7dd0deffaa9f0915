namespace Skyhop.Engine.Audio;

/// <summary>
/// A sound: mono samples from -1 to 1. A sound made by a recipe can have its samples made only when
/// something first reads them: a game without a sound card needs only its length.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _remake;
    private readonly Lock _gate = new();
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A sound of <paramref name="sampleCount"/> samples that <paramref name="remake"/> makes when they are first read.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> remake)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        _remake = remake;
    }

    public string Name { get; }

    public float[] Samples
    {
        get
        {
            float[]? samples = _samples;
            if (samples is not null) return samples;
            lock (_gate)
            {
                if (_samples is not null) return _samples;
                float[] made = _remake!();
                if (made.Length != SampleCount) throw new InvalidOperationException($"The sound '{Name}' was made again at another length.");
                return _samples = made;
            }
        }
    }

    /// <summary>Whether the samples are in memory now.</summary>
    public bool HasSamples => _samples is not null;

    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;
}

/// <summary>
/// Where sound goes: the window's sound card, or nowhere. Voices are numbered by the device; a
/// paused device keeps its voices and starts new ones paused.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sound really reaches a speaker.</summary>
    bool IsAudible { get; }

    /// <summary>Starts a clip and returns its voice number.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPaused(bool paused);
}

/// <summary>One play request that a recording device remembers.</summary>
public readonly record struct PlayedSound(AudioClip Clip, float Volume, bool Loop, bool WhilePaused);

/// <summary>
/// A silent device that remembers what was played (the last 1024 sounds), for the headless host and
/// for tests. Voices end when their clip's length of unscaled time has passed.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private const int HistorySize = 1024;
    private readonly PlayedSound[] _history = new PlayedSound[HistorySize];
    private readonly Dictionary<int, Voice> _voices = new(64);
    private readonly Stack<Voice> _spare = new(64);
    private int _nextVoice = 1;
    private bool _paused;
    private double _now;

    private sealed class Voice
    {
        public double EndsAt;
        public bool Loop;
        public double Remaining;
        public AudioClip? Clip;
        public float Volume;
    }

    public RecordingAudioDevice()
    {
        // Enough voices for a busy scene up front, so that playing never allocates.
        for (int i = 0; i < 32; i++) _spare.Push(new Voice());
    }

    public bool IsAudible => false;

    public long PlayCount { get; private set; }

    public bool Paused => _paused;

    /// <summary>Voices that are still sounding (or held by the pause).</summary>
    public int ActiveVoiceCount => _voices.Count;

    /// <summary>The most recent sounds, oldest first.</summary>
    public IEnumerable<PlayedSound> History
    {
        get
        {
            long first = Math.Max(0, PlayCount - HistorySize);
            for (long i = first; i < PlayCount; i++) yield return _history[i % HistorySize];
        }
    }

    public int CountOf(AudioClip clip)
    {
        int n = 0;
        foreach (PlayedSound s in History) if (s.Clip == clip) n++;
        return n;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        _history[PlayCount % HistorySize] = new PlayedSound(clip, volume, loop, _paused);
        PlayCount++;
        Voice voice = _spare.Count > 0 ? _spare.Pop() : new Voice();
        voice.Loop = loop;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Remaining = clip.Length;
        voice.EndsAt = _now + clip.Length;
        int id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out Voice? v)) _spare.Push(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && (v.Loop || v.EndsAt > _now || _paused);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out Voice? v)) v.Volume = volume;
    }

    /// <summary>The loudest volume at which <paramref name="clip"/> is sounding now, or null when it is not.</summary>
    public float? VolumeOf(AudioClip clip)
    {
        float? loudest = null;
        foreach (Voice v in _voices.Values)
            if (v.Clip == clip && (loudest is null || v.Volume > loudest)) loudest = v.Volume;
        return loudest;
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        // Paused voices do not move on: push their ends back when the pause is lifted.
        foreach (Voice v in _voices.Values)
        {
            if (paused) v.Remaining = v.EndsAt - _now;
            else v.EndsAt = _now + v.Remaining;
        }
    }

    /// <summary>Moves the device's own clock; the audio system calls it every frame.</summary>
    public void Advance(float seconds)
    {
        _now += seconds;
        if (_paused) return;
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            if (pair.Value.Loop || pair.Value.EndsAt > _now) continue;
            _voices.Remove(pair.Key);
            _spare.Push(pair.Value);
        }
    }
}
