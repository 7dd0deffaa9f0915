using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Menus;

/// <summary>The start menu's panels, switched on and off as whole entities.</summary>
public sealed class ShowPanels : Behaviour
{
    public Entity? optionsPanel;
    public Entity? optionsTint;
    public Entity? menuPanel;
    public Entity? pausePanel;
    public Entity? allegiancePanel;
    public Entity? welmarPanel;
    public Entity? zuboPanel;

    public void ShowOptionsPanel() { Set(optionsPanel, true); Set(optionsTint, true); }
    public void HideOptionsPanel() { Set(optionsPanel, false); Set(optionsTint, false); }
    public void ShowMenu() => Set(menuPanel, true);
    public void HideMenu() => Set(menuPanel, false);
    public void ShowPausePanel() { Set(pausePanel, true); Set(optionsTint, true); }
    public void HidePausePanel() { Set(pausePanel, false); Set(optionsTint, false); }
    public void ShowAllegiancePanel() => Set(allegiancePanel, true);
    public void HideAllegiancePanel() => Set(allegiancePanel, false);
    public void ShowWelmarPanel() => Set(welmarPanel, true);
    public void HideWelmarPanel() => Set(welmarPanel, false);
    public void ShowZuboPanel() => Set(zuboPanel, true);
    public void HideZuboPanel() => Set(zuboPanel, false);

    // A scene without one of the panels (a run has no vote panel) leaves its field empty.
    private static void Set(Entity? panel, bool active) => panel?.SetActive(active);
}

/// <summary>
/// The start button of the menu: fades the music down and the screen out, then either loads the
/// game's scene or starts the game in this one. Needs <see cref="ShowPanels"/> and
/// <see cref="PlayMusic"/> on its own entity.
/// </summary>
public sealed class StartOptions : Behaviour
{
    public int sceneToStart = 1;
    public bool changeScenes;
    public bool changeMusicOnStart;
    public bool inMainMenu = true;
    public Animator animColorFade = null!;
    public required Animator animMenuAlpha;
    public required AnimationClip fadeColorAnimationClip;
    public required AnimationClip fadeAlphaAnimationClip;

    private PlayMusic playMusic = null!;
    private ShowPanels showPanels = null!;
    private float fastFadeIn = 0.01f;

    protected override void OnCreated()
    {
        playMusic = Entity.Require<PlayMusic>();
        showPanels = Entity.Require<ShowPanels>();
    }

    public void StartButtonClicked()
    {
        if (changeMusicOnStart) playMusic.FadeDown(fadeColorAnimationClip.Length);
        if (changeScenes)
        {
            Invoke(nameof(LoadDelayed), fadeColorAnimationClip.Length * 0.5f, LoadDelayed);
            animColorFade.SetTrigger("fade");
        }
        else
        {
            StartGameInScene();
        }
    }

    public void StartGameInScene()
    {
        inMainMenu = false;
        if (changeMusicOnStart) Invoke(nameof(PlayNewMusic), fadeAlphaAnimationClip.Length, PlayNewMusic);
        animMenuAlpha.SetTrigger("fade");
        Invoke(nameof(HideDelayed), fadeAlphaAnimationClip.Length, HideDelayed);
        World.Log.Write("Game started in same scene! Put your game starting stuff here.");
    }

    public void LoadDelayed()
    {
        inMainMenu = false;
        showPanels.HideMenu();
        showPanels.HideWelmarPanel();
        showPanels.HideAllegiancePanel();
        showPanels.HideZuboPanel();
        World.Scenes.Load(sceneToStart);
    }

    public void HideDelayed()
    {
        showPanels.HideMenu();
        showPanels.HideWelmarPanel();
        showPanels.HideZuboPanel();
        showPanels.HideAllegiancePanel();
    }

    public void PlayNewMusic()
    {
        playMusic.FadeUp(fastFadeIn);
        playMusic.PlaySelectedMusic(1);
    }

    protected override void OnSceneLoaded()
    {
        if (changeMusicOnStart) playMusic.PlayLevelMusic();
    }
}

/// <summary>
/// The menu's pause: "Cancel" (Escape) pauses and resumes once the game has left the main menu.
/// Needs <see cref="ShowPanels"/> and <see cref="StartOptions"/> on its own entity.
/// </summary>
public sealed class Pause : Behaviour
{
    private ShowPanels showPanels = null!;
    private StartOptions startScript = null!;
    private bool isPaused;

    public bool IsPaused => isPaused;

    protected override void OnCreated()
    {
        showPanels = Entity.Require<ShowPanels>();
        startScript = Entity.Require<StartOptions>();
    }

    protected override void OnFrame()
    {
        if (!World.Input.GetButtonDown("Cancel") || startScript.inMainMenu) return;
        if (!isPaused) DoPause();
        else UnPause();
    }

    public void DoPause()
    {
        isPaused = true;
        World.Clock.TimeScale = 0f;
        showPanels.ShowPausePanel();
    }

    public void UnPause()
    {
        isPaused = false;
        World.Clock.TimeScale = 1f;
        showPanels.HidePausePanel();
    }
}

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
