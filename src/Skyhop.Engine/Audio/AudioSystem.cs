using Skyhop.Engine.Core;

namespace Skyhop.Engine.Audio;

/// <summary>
/// Sound for the whole application: the device, the global pause that silences everything at
/// once, and the mixer. The pause belongs to the application and survives scene loads.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new(32);
    private bool _paused;

    internal AudioSystem(IAudioDevice device, World world)
    {
        Device = device;
        Mixer = new AudioMixer(this);
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The global audio pause: while set, nothing is heard.</summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            Device.SetPaused(value);
        }
    }

    /// <summary>
    /// Starts a voice on the device; 0 when nothing starts. An effect asked for while sound is off
    /// is dropped, not held for later, or switching sound on would start every one of them at once.
    /// Music (a looping clip) waits for the pause to end, and music already playing resumes where
    /// it stood.
    /// </summary>
    internal int StartVoice(AudioClip clip, float volume, bool loop) =>
        _paused && !loop ? 0 : Device.Play(clip, volume, loop);

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Compact() => _sources.RemoveAll(static s => s.Entity.IsDestroyed);

    /// <summary>A source's volume after its mixer group's level (decibels, 0 = as is).</summary>
    internal float EffectiveVolume(AudioSource source, float volume)
    {
        float level = Mixer.LinearLevel("MasterVolume");
        if (source.MixerGroup is { } group) level *= Mixer.GroupLevel(group);
        return Math.Clamp(volume * level, 0f, 1f);
    }

    internal void Update(float unscaledSeconds)
    {
        if (Device is RecordingAudioDevice recording) recording.Advance(unscaledSeconds);
        if (Mixer.Advance(unscaledSeconds)) RefreshVolumes();
    }

    internal void RefreshVolumes()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].RefreshVolume();
    }
}

/// <summary>
/// Named volume parameters in decibels (0 dB is full volume, -80 dB silence) and snapshots: named
/// sets of parameter values that the mixer moves to over a time.
/// </summary>
public sealed class AudioMixer
{
    private readonly AudioSystem _system;
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, float>> _snapshots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _from = new(StringComparer.Ordinal);
    private Dictionary<string, float>? _to;
    private float _transitionTime;
    private float _transitionElapsed;

    internal AudioMixer(AudioSystem system) => _system = system;

    public const float SilentDecibels = -80f;

    public string? CurrentSnapshot { get; private set; }

    public void SetFloat(string name, float decibels)
    {
        _values[name] = Math.Clamp(decibels, SilentDecibels, 20f);
        _system.RefreshVolumes();
    }

    public bool GetFloat(string name, out float decibels) => _values.TryGetValue(name, out decibels);

    public AudioMixerSnapshot AddSnapshot(string name, IReadOnlyDictionary<string, float> values)
    {
        _snapshots[name] = new Dictionary<string, float>(values, StringComparer.Ordinal);
        return new AudioMixerSnapshot(this, name);
    }

    /// <summary>Moves every parameter of the snapshot to its value over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(string snapshot, float seconds)
    {
        if (!_snapshots.TryGetValue(snapshot, out Dictionary<string, float>? target)) return;
        CurrentSnapshot = snapshot;
        _from.Clear();
        foreach (string key in target.Keys) _from[key] = _values.TryGetValue(key, out float v) ? v : 0f;
        _to = target;
        _transitionTime = Math.Max(0f, seconds);
        _transitionElapsed = 0f;
        if (_transitionTime == 0f) Advance(0f);
    }

    /// <summary>
    /// A group of sources whose level is the product of several parameters, e.g. the music under
    /// the player's music volume and a fader that snapshots move, so neither overrides the other.
    /// </summary>
    public void AddGroup(string name, params string[] parameters)
    {
        _groups[name] = (string[])parameters.Clone();
        _system.RefreshVolumes();
    }

    /// <summary>A group's level from 0 to 1; a name that is not a group is read as one parameter.</summary>
    public float GroupLevel(string name)
    {
        if (!_groups.TryGetValue(name, out string[]? parameters)) return LinearLevel(name);
        float level = 1f;
        for (int i = 0; i < parameters.Length; i++) level *= LinearLevel(parameters[i]);
        return level;
    }

    /// <summary>A parameter as a volume factor from 0 to 1 (missing parameters are full volume).</summary>
    public float LinearLevel(string name)
    {
        if (!_values.TryGetValue(name, out float db)) return 1f;
        if (db <= SilentDecibels) return 0f;
        return MathF.Pow(10f, db / 20f);
    }

    internal bool Advance(float seconds)
    {
        if (_to is null) return false;
        _transitionElapsed += seconds;
        float t = _transitionTime <= 0f ? 1f : Math.Clamp(_transitionElapsed / _transitionTime, 0f, 1f);
        foreach (KeyValuePair<string, float> pair in _to)
            _values[pair.Key] = _from[pair.Key] + (pair.Value - _from[pair.Key]) * t;
        if (t >= 1f) _to = null;
        return true;
    }
}

/// <summary>A stored set of mixer settings that the mixer can move to over a time.</summary>
public sealed record AudioMixerSnapshot(AudioMixer Mixer, string Name)
{
    public void TransitionTo(float seconds) => Mixer.TransitionTo(Name, seconds);
}
