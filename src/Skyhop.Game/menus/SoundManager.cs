using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>
/// The sound-effect player of a run: numbered effects as overlapping one-shots on its own source,
/// and two fixed sounds (a heart, an enemy) that restart when asked again.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>The numbered effects: 0 jump, 2 broken tile, 4 fall onto the floor (1 and 3 too).</summary>
    public AudioClip[] sfx = [];

    public AudioSource positiveaudio = null!;
    public AudioSource negativeaudio = null!;

    private AudioSource _source = null!;

    protected override void OnCreated() => _source = Entity.Require<AudioSource>();

    public void playSFX(int id) => _source.PlayOneShot(sfx[id]);

    /// <summary>A one-shot of a clip of its own (the boost's whoosh) on the effects' source.</summary>
    public void PlayOneShot(AudioClip clip) => _source.PlayOneShot(clip);

    public void playpositiveaudio() => positiveaudio.Play();

    public void playnegativeaudio() => negativeaudio.Play();

    /// <summary>Nothing to stop: the effects are one-shots that end by themselves.</summary>
    public void stopSFX() { }
}
