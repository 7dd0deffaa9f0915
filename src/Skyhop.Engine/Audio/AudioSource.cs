using Skyhop.Engine.Core;

namespace Skyhop.Engine.Audio;

/// <summary>
/// Plays clips for its entity. <see cref="Play"/> restarts the source's own clip; one-shots overlap
/// each other and the main clip. While sound is off, effects are dropped and music waits.
/// </summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) World.Audio.Device.SetVolume(_voice, World.Audio.EffectiveVolume(this, _volume));
        }
    }

    public bool Loop { get; set; }

    /// <summary>The mixer's volume parameter that this source follows, e.g. "MusicVolume".</summary>
    public string? MixerGroup { get; set; }

    /// <summary>Starts playing when the entity is first activated.</summary>
    public bool PlayOnActivate { get; set; }

    public bool IsPlaying => _voice != 0 && World.Audio.Device.IsPlaying(_voice);

    /// <summary>Plays the clip from the beginning, cutting off the previous play of this source.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null) return;
        _voice = World.Audio.StartVoice(Clip, World.Audio.EffectiveVolume(this, _volume), Loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        World.Audio.Device.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once on top of whatever this source is playing (nothing while sound is off).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        World.Audio.StartVoice(clip, World.Audio.EffectiveVolume(this, _volume * volumeScale), false);

    internal void RefreshVolume()
    {
        if (_voice != 0) World.Audio.Device.SetVolume(_voice, World.Audio.EffectiveVolume(this, _volume));
    }

    internal override void OnAttached() => World.Audio.Register(this);

    internal override void OnActiveChanged(bool active)
    {
        if (active && PlayOnActivate && _voice == 0) Play();
        if (!active) Stop();
    }
}
