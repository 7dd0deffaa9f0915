using Skyhop.Engine.Audio;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Art;

/// <summary>
/// Every picture and sound of the game, drawn and synthesised by our own code. Nothing is made up
/// front: an asset is made the first time it is asked for (or by <see cref="GenerateInBackground"/>
/// beforehand), once, whichever thread asks first; a second caller waits for the same result.
/// Generation is deterministic: the same recipe gives the same pixels and samples every time.
/// A game that neither draws nor plays sound (the headless host) takes <see cref="GenerateSizesOnly"/>:
/// its pictures and sounds have their sizes and lengths, and their pixels and samples are made only
/// if something reads them. Pictures can also let go of their pixels once a window has them on
/// the graphics card (see <see cref="Image.ReleasePixels"/>).
/// </summary>
/// <remarks>
/// A new asset is one recipe and one property:
/// <code>
/// private static readonly Recipe&lt;Sprite&gt; NightSkyArt = Add(SceneryArt.NightSky);
/// public Sprite NightSky => Get(NightSkyArt);
/// </code>
/// The recipes are listed in the order the background walks them: the title's first, the
/// longest of those first.
/// </remarks>
public sealed class GameAssets
{
    // The recipe book comes first: the recipes below add themselves to it as they are initialised.
    private static readonly List<Func<object>> Book = [];

    // The title scene's assets.
    private static readonly Recipe<AudioClip> TitleMusicArt = Add(Music.Title);
    private static readonly Recipe<Sprite> TitleSkyArt = Add(SceneryArt.TitleSky);
    private static readonly Recipe<IconSet> IconsArt = Add(IconArt.Draw);
    private static readonly Recipe<CharacterLook[]> CharactersArt = Add(CharacterArt.Draw);
    private static readonly Recipe<Sprite[]> TilesArt = Add(WorldObjects.TileKinds.DrawPictures);
    private static readonly Recipe<Sprite[]> CloudsArt = Add(SceneryArt.Clouds);

    // The runs' assets.
    private static readonly Recipe<AudioClip> GameMusicArt = Add(Music.Game);
    private static readonly Recipe<Sprite> SkyArt = Add(SceneryArt.Sky);
    private static readonly Recipe<Sprite[]> EnemiesArt = Add(EnemyArt.Draw);
    private static readonly Recipe<Sprite[]> ItemsArt = Add(PickupArt.Items);
    private static readonly Recipe<Sprite> HeartArt = Add(PickupArt.Heart);
    private static readonly Recipe<Sprite> JumpBlueArt = Add(() => PickupArt.JumpGlow("jump_blue", Color.FromRgb(0x4CB8FF)));
    private static readonly Recipe<Sprite> JumpOrangeArt = Add(() => PickupArt.JumpGlow("jump_orange", Color.FromRgb(0xFF9A2E)));
    private static readonly Recipe<Sprite> FloorArt = Add(SceneryArt.Floor);
    private static readonly Recipe<Sprite> StartPlatformArt = Add(SceneryArt.StartPlatform);
    private static readonly Recipe<Sprite> PlayButtonArt = Add(SceneryArt.PlayButton);
    private static readonly Recipe<Sprite> RestartButtonArt = Add(SceneryArt.RestartButton);
    private static readonly Recipe<Sprite> FinishLineArt = Add(SceneryArt.FinishLine);
    private static readonly Recipe<Sprite> ParticleArt = Add(PickupArt.Particle);
    private static readonly Recipe<AudioClip[]> SfxArt = Add<AudioClip[]>(() =>
        [SoundEffects.Jump(), SoundEffects.Spring(), SoundEffects.Crack(), SoundEffects.Collect(), SoundEffects.Fall()]);
    private static readonly Recipe<AudioClip> HeartSoundArt = Add(SoundEffects.Heart);
    private static readonly Recipe<Sprite> BoostItemArt = Add(PickupArt.Boost);
    private static readonly Recipe<AudioClip> BoostSoundArt = Add(SoundEffects.Boost);
    private static readonly Recipe<AudioClip> EnemySoundArt = Add(SoundEffects.Enemy);
    private static readonly Recipe<AudioClip> ButtonClickArt = Add(SoundEffects.Click);

    // The level scenes' assets.
    private static readonly Recipe<Sprite[]> LevelSkiesArt = Add(LevelSkyArt.Draw);
    private static readonly Recipe<Sprite> FinishPostArt = Add(FinishArt.Post);

    // The arcade's assets.
    private static readonly Recipe<AudioClip> ArcadeMusicArt = Add(Music.Arcade);
    private static readonly Recipe<Sprite> NightSkyArt = Add(ArcadeArt.NightSky);
    private static readonly Recipe<Sprite> StarFlowerArt = Add(ArcadeArt.StarFlower);
    private static readonly Recipe<Sprite> NeonWallArt = Add(ArcadeArt.NeonWall);

    private readonly Lazy<object>[] _made;
    private readonly PixelBuffers _buffers = new();
    private Task? _background;

    private GameAssets(bool paints)
    {
        Paints = paints;
        _made = new Lazy<object>[Book.Count];
        for (int i = 0; i < _made.Length; i++)
        {
            Func<object> recipe = Book[i];
            _made[i] = new Lazy<object>(() => ArtPass.Run(recipe, paints, _buffers), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    /// <summary>A fresh set of assets; each is made, pixels and samples too, when first asked for.</summary>
    public static GameAssets Generate() => new(paints: true);

    /// <summary>A fresh set of assets whose pictures and sounds are only measured; their pixels and samples are made if ever read.</summary>
    public static GameAssets GenerateSizesOnly() => new(paints: false);

    /// <summary>Whether the assets are made with their pixels and samples.</summary>
    public bool Paints { get; }

    /// <summary>
    /// The background's workers: half the processor's cores, at most eight. The rest is left to what
    /// runs beside them at start (the window opening, the graphics driver compiling its shaders, the
    /// code's own compiler), which more workers only slow down; fewer hold the title's pictures back
    /// from its first frame. At most two skies are painted at once whatever the count (see
    /// <see cref="PixelBuffers"/>), so more workers do not mean more pixels held.
    /// </summary>
    private static int BackgroundWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>
    /// Starts making every asset not made yet on worker threads, in recipe order, and returns at once.
    /// Asking for an asset meanwhile gives it as soon as it is ready. Calling again returns the same work.
    /// </summary>
    public Task GenerateInBackground()
    {
        lock (_made)
        {
            return _background ??= Task.Run(() =>
            {
                Parallel.ForEach(_made, new ParallelOptions { MaxDegreeOfParallelism = BackgroundWorkers }, made => _ = made.Value);
                _buffers.Clear();
            });
        }
    }

    /// <summary>How many assets have been made so far, of <see cref="Count"/>.</summary>
    public int MadeCount
    {
        get
        {
            int n = 0;
            foreach (Lazy<object> made in _made) if (made.IsValueCreated) n++;
            return n;
        }
    }

    /// <summary>The big painting buffers waiting for another sky: none once the background is done.</summary>
    internal int PaintingBuffersKept => _buffers.Kept;

    /// <summary>How many assets there are.</summary>
    public int Count => _made.Length;

    public AudioClip TitleMusic => Get(TitleMusicArt);

    /// <summary>The title's and menus' background, the same size as the sky.</summary>
    public Sprite TitleSky => Get(TitleSkyArt);

    public IconSet Icons => Get(IconsArt);

    /// <summary>Tezar, Olvane, Kobrin, Pimsy, in that order.</summary>
    public CharacterLook[] Characters => Get(CharactersArt);

    /// <summary>By tile kind: 0 normal, 1 broken, 2 one-time, 3 spring, 4 moving sideways, 5 moving up and down.</summary>
    public Sprite[] Tiles => Get(TilesArt);

    public Sprite[] Clouds => Get(CloudsArt);

    public AudioClip GameMusic => Get(GameMusicArt);

    /// <summary>The run's background, exactly the 5.625 x 10 units the camera shows.</summary>
    public Sprite Sky => Get(SkyArt);

    /// <summary>The skies of the characters' levels: Tezar, Olvane, Kobrin, Pimsy.</summary>
    public Sprite[] LevelSkies => Get(LevelSkiesArt);

    /// <summary>A post of the finish gate, hanging below the finish banner.</summary>
    public Sprite FinishPost => Get(FinishPostArt);

    /// <summary>Spiky ball, bat, one-eyed blob.</summary>
    public Sprite[] Enemies => Get(EnemiesArt);

    /// <summary>Blue gem, orange gem, gold star coin.</summary>
    public Sprite[] Items => Get(ItemsArt);

    public Sprite Heart => Get(HeartArt);
    public Sprite JumpBlue => Get(JumpBlueArt);
    public Sprite JumpOrange => Get(JumpOrangeArt);
    public Sprite Floor => Get(FloorArt);
    public Sprite StartPlatform => Get(StartPlatformArt);
    public Sprite PlayButton => Get(PlayButtonArt);
    public Sprite RestartButton => Get(RestartButtonArt);
    public Sprite FinishLine => Get(FinishLineArt);
    public Sprite Particle => Get(ParticleArt);

    /// <summary>0 jump, 1 spring boing, 2 broken tile crack, 3 item collect chime, 4 fall onto the floor.</summary>
    public AudioClip[] Sfx => Get(SfxArt);

    public AudioClip HeartSound => Get(HeartSoundArt);

    /// <summary>The jump boost's picture and its whoosh.</summary>
    public Sprite BoostItem => Get(BoostItemArt);
    public AudioClip BoostSound => Get(BoostSoundArt);
    public AudioClip EnemySound => Get(EnemySoundArt);
    public AudioClip ButtonClick => Get(ButtonClickArt);

    /// <summary>The arcade's music, its night sky and the star flowers that sparkle in it.</summary>
    public AudioClip ArcadeMusic => Get(ArcadeMusicArt);
    public Sprite NightSky => Get(NightSkyArt);
    public Sprite StarFlower => Get(StarFlowerArt);
    public Sprite NeonWall => Get(NeonWallArt);

    public Font TitleFont { get; } = new("Skyhop Bold", 64, FontStyle.Bold);
    public Font UiFont { get; } = new("Skyhop", 28, FontStyle.Normal);

    private T Get<T>(Recipe<T> recipe) where T : class => (T)_made[recipe.Index].Value;

    private static Recipe<T> Add<T>(Func<T> make) where T : class
    {
        Book.Add(make);
        return new Recipe<T>(Book.Count - 1);
    }

    /// <summary>Where one asset sits in every set; the type keeps its property honest.</summary>
    private readonly record struct Recipe<T>(int Index) where T : class;
}
