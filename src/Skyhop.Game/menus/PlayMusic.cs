using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>The menu's music: the title's tune in the title, the game's in the runs, faded by the mixer's snapshots.</summary>
public sealed class PlayMusic : Behaviour
{
    public AudioClip? titleMusic;
    public AudioClip? mainMusic;
    /// <summary>Starts the scene's tune once the scene has loaded (a run's music; the title's menu starts its own).</summary>
    public bool playOnSceneLoad;
    public required AudioMixerSnapshot volumeDown;
    public required AudioMixerSnapshot volumeUp;

    private AudioSource musicSource = null!;
    private float resetTime = 0.01f;

    public AudioSource MusicSource => musicSource;

    protected override void OnCreated() => musicSource = Entity.Require<AudioSource>();

    protected override void OnSceneLoaded()
    {
        if (playOnSceneLoad) PlayLevelMusic();
    }

    public void PlayLevelMusic()
    {
        Select(World.Scenes.CurrentIndex);
        FadeUp(resetTime);
        musicSource.Play();
    }

    public void PlaySelectedMusic(int musicChoice)
    {
        Select(musicChoice);
        musicSource.Play();
    }

    /// <summary>0 is the title's tune, 1 the game's; anything else, or a tune the scene has not got, keeps the clip.</summary>
    private void Select(int choice)
    {
        AudioClip? clip = choice switch { 0 => titleMusic, 1 => mainMusic, _ => null };
        if (clip is not null) musicSource.Clip = clip;
    }

    public void FadeUp(float fadeTime) => volumeUp.TransitionTo(fadeTime);

    public void FadeDown(float fadeTime) => volumeDown.TransitionTo(fadeTime);
}
