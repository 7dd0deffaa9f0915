using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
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
