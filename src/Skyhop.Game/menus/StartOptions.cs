/*
 * Runs the start button's press along one of two paths, picked by changeScenes. StartButtonClicked
 * either schedules LoadDelayed, which hides the panels and loads sceneToStart, or calls
 * StartGameInScene, which stays here and schedules HideDelayed. OnCreated has to run first, since
 * the delayed steps work through the playMusic and showPanels it fetches.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Menus;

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
            // The load waits for half the clip: a 2 second clip gives 1 second, while FadeDown
            // above is handed the full 2.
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
        // Uses the same delay as HideDelayed below, so the new track is due when the panels go.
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

    /// <summary>
    /// Depends on no click: with changeMusicOnStart set, a scene load itself asks for the level
    /// music.
    /// </summary>
    protected override void OnSceneLoaded()
    {
        if (changeMusicOnStart) playMusic.PlayLevelMusic();
    }
}
