using Skyhop.Engine.Audio;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Art;

/// <summary>
/// Every picture and sound of the game, drawn and synthesised by our own code when the game starts.
/// Generation is deterministic: the same call gives the same pixels and samples every time.
/// </summary>
public sealed class GameAssets
{
    private GameAssets()
    {
        // The parts do not share anything, so they are made side by side; each is deterministic on its own.
        Sprite[] tiles = [], enemies = [], items = [], clouds = [], misc = [];
        CharacterLook[] characters = [];
        IconSet? icons = null;
        Sprite? sky = null, titleSky = null;
        AudioClip[] sounds = [];
        AudioClip? titleMusic = null, gameMusic = null;
        Parallel.Invoke(
            () => titleMusic = Music.Title(),
            () => titleSky = SceneryArt.TitleSky(),
            () => gameMusic = Music.Game(),
            () => sky = SceneryArt.Sky(),
            () => icons = IconArt.Draw(),
            () =>
            {
                tiles = TileArt.Draw();
                characters = CharacterArt.Draw();
                enemies = EnemyArt.Draw();
                items = PickupArt.Items();
            },
            () =>
            {
                clouds = SceneryArt.Clouds();
                misc =
                [
                    PickupArt.Heart(), PickupArt.JumpGlow("jump_blue", Color.FromRgb(0x4CB8FF)), PickupArt.JumpGlow("jump_orange", Color.FromRgb(0xFF9A2E)),
                    SceneryArt.Floor(), SceneryArt.StartPlatform(), SceneryArt.PlayButton(), SceneryArt.RestartButton(),
                    SceneryArt.FinishLine(), PickupArt.Particle(),
                ];
            },
            () => sounds =
            [
                SoundEffects.Jump(), SoundEffects.Spring(), SoundEffects.Crack(), SoundEffects.Collect(), SoundEffects.Fall(),
                SoundEffects.Heart(), SoundEffects.Enemy(), SoundEffects.Click(),
            ]);
        Tiles = tiles;
        Characters = characters;
        Enemies = enemies;
        Items = items;
        Clouds = clouds;
        (Heart, JumpBlue, JumpOrange, Floor, StartPlatform, PlayButton, RestartButton, FinishLine, Particle) =
            (misc[0], misc[1], misc[2], misc[3], misc[4], misc[5], misc[6], misc[7], misc[8]);
        Sky = sky!;
        TitleSky = titleSky!;
        Icons = icons!;
        Sfx = sounds[..5];
        (HeartSound, EnemySound, ButtonClick) = (sounds[5], sounds[6], sounds[7]);
        TitleMusic = titleMusic!;
        GameMusic = gameMusic!;
    }

    public static GameAssets Generate() => new();

    /// <summary>By tile kind: 0 normal, 1 broken, 2 one-time, 3 spring, 4 moving sideways, 5 moving up and down.</summary>
    public Sprite[] Tiles { get; }

    /// <summary>Tezar, Olvane, Kobrin, Pimsy, in that order.</summary>
    public CharacterLook[] Characters { get; }

    /// <summary>Spiky ball, bat, one-eyed blob.</summary>
    public Sprite[] Enemies { get; }

    /// <summary>Blue gem, orange gem, gold star coin.</summary>
    public Sprite[] Items { get; }

    public Sprite Heart { get; }
    public Sprite JumpBlue { get; }
    public Sprite JumpOrange { get; }

    /// <summary>The run's background, exactly the 5.625 x 10 units the camera shows.</summary>
    public Sprite Sky { get; }

    /// <summary>The title's and menus' background, the same size as the sky.</summary>
    public Sprite TitleSky { get; }

    public Sprite[] Clouds { get; }
    public Sprite Floor { get; }
    public Sprite StartPlatform { get; }
    public Sprite PlayButton { get; }
    public Sprite RestartButton { get; }
    public Sprite FinishLine { get; }
    public Sprite Particle { get; }
    public IconSet Icons { get; }

    public Font TitleFont { get; } = new("Skyhop Bold", 64, FontStyle.Bold);
    public Font UiFont { get; } = new("Skyhop", 28, FontStyle.Normal);

    /// <summary>0 jump, 1 spring boing, 2 broken tile crack, 3 item collect chime, 4 fall onto the floor.</summary>
    public AudioClip[] Sfx { get; }

    public AudioClip HeartSound { get; }
    public AudioClip EnemySound { get; }
    public AudioClip ButtonClick { get; }
    public AudioClip TitleMusic { get; }
    public AudioClip GameMusic { get; }
}
