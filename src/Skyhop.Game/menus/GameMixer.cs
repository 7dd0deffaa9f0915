using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Menus;

/// <summary>
/// The game's mixer: the music follows the player's music volume ("musicVol") and a fader that the
/// two snapshots move ("musicFade"), the effects follow "sfxVol". Volumes are in decibels, from
/// -80 (silent) to 0, and the player's choice is kept under "musicVolume" and "sfxVolume".
/// </summary>
public static class GameMixer
{
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";
    public const string MusicVolume = "musicVol";
    public const string SfxVolume = "sfxVol";
    public const string MusicFade = "musicFade";
    public const string MusicKey = "musicVolume";
    public const string SfxKey = "sfxVolume";
    public const float Silent = AudioMixer.SilentDecibels;
    public const float Full = 0f;

    /// <summary>Sets up the groups and snapshots and puts back the stored volumes; the mixer lives as long as the game.</summary>
    public static void Configure(World world)
    {
        AudioMixer mixer = world.Audio.Mixer;
        mixer.AddGroup(MusicGroup, MusicVolume, MusicFade);
        mixer.AddGroup(EffectsGroup, SfxVolume);
        mixer.AddSnapshot(VolumeUp, new Dictionary<string, float> { [MusicFade] = Full });
        mixer.AddSnapshot(VolumeDown, new Dictionary<string, float> { [MusicFade] = Silent });
        mixer.SetFloat(MusicVolume, StoredLevel(world, MusicKey));
        mixer.SetFloat(SfxVolume, StoredLevel(world, SfxKey));
    }

    public const string VolumeUp = "volumeUp";
    public const string VolumeDown = "volumeDown";

    public static AudioMixerSnapshot Snapshot(World world, string name) => new(world.Audio.Mixer, name);

    /// <summary>A stored volume in decibels; full volume when the player never set one.</summary>
    public static float StoredLevel(World world, string key) =>
        Math.Clamp(world.Prefs.GetInt(key, (int)Full), (int)Silent, (int)Full);

    public static float Level(World world, string parameter) =>
        world.Audio.Mixer.GetFloat(parameter, out float decibels) ? decibels : Full;
}
