using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// The volume sliders of the options: music and effects, in decibels on the mixer. The levels are
/// kept too, so the next start of the game sounds as the player left it.
/// </summary>
public sealed class SetAudioLevels : Behaviour
{
    public required AudioMixer mainMixer;

    /// <summary>The sliders that show the levels; they are moved to the current levels at the start.</summary>
    public Slider? musicSlider;
    public Slider? sfxSlider;

    protected override void OnStarted()
    {
        musicSlider?.SetValueWithoutNotify(GameMixer.Level(World, GameMixer.MusicVolume));
        sfxSlider?.SetValueWithoutNotify(GameMixer.Level(World, GameMixer.SfxVolume));
    }

    public void SetMusicLevel(float musicLvl)
    {
        mainMixer.SetFloat(GameMixer.MusicVolume, musicLvl);
        World.Prefs.SetInt(GameMixer.MusicKey, (int)MathF.Round(musicLvl));
    }

    public void SetSfxLevel(float sfxLevel)
    {
        mainMixer.SetFloat(GameMixer.SfxVolume, sfxLevel);
        World.Prefs.SetInt(GameMixer.SfxKey, (int)MathF.Round(sfxLevel));
    }
}

/// <summary>The vote: "Zubo", "Welmar" or "NA" under "Vote".</summary>
public sealed class Allegiance : Behaviour
{
    public const string VoteKey = "Vote";

    public void SetAllegiance(int choice) =>
        World.Prefs.SetString(VoteKey, choice switch { 0 => "Zubo", 1 => "Welmar", _ => "NA" });
}

/// <summary>Gives the camera the background of the side voted for: red for Zubo, blue for Welmar.</summary>
public sealed class PlayerPrefBackground : Behaviour
{
    public required Camera mainCamera;

    protected override void OnStarted()
    {
        if (!World.Prefs.HasKey(Allegiance.VoteKey)) return;
        switch (World.Prefs.GetString(Allegiance.VoteKey))
        {
            case "Zubo": mainCamera.BackgroundColor = new Color(255, 0, 0); break;
            case "Welmar": mainCamera.BackgroundColor = new Color(0, 0, 255); break;
        }
    }
}

/// <summary>Swings its picture's colour from red to blue and back.</summary>
public sealed class BlueRedFade : Behaviour
{
    private static readonly Color PureRed = new(255, 0, 0);
    private static readonly Color PureBlue = new(0, 0, 255);

    private UiImage background = null!;
    private float speed = 1.0f;

    protected override void OnStarted() => background = Entity.Require<UiImage>();

    protected override void OnFrame()
    {
        float t = (MathF.Sin(World.Clock.Time * speed) + 1f) * 0.5f;
        background.Color = Color.Lerp(PureRed, PureBlue, t);
    }
}

/// <summary>Keeps its entity through later scene loads.</summary>
public sealed class DontDestroy : Behaviour
{
    protected override void OnStarted() => Entity.KeepAcrossLoads();
}

/// <summary>After each load, makes sure the user interface takes the pointer and the keys.</summary>
public sealed class EventSystemChecker : Behaviour
{
    protected override void OnSceneLoaded()
    {
        if (World.Ui.Enabled) return;
        Entity eventSystem = World.CreateEntity("EventSystem");
        eventSystem.SetActive(true);
        World.Ui.Enabled = true;
    }
}

/// <summary>Ends the game on the desktop: the player's data is saved first.</summary>
public sealed class QuitApplication : Behaviour
{
    public void Quit()
    {
        World.Prefs.Save();
        World.Platform.Quit();
    }
}
