using System.Globalization;
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using Skyhop.Game.Players;
using Skyhop.Game.State;
using Skyhop.Game.WorldObjects;
using Skyhop.Game.Language;

namespace Skyhop.Game.Run;

/// <summary>
/// The core of a climb, shared by the classic and the arcade run managers: pools 50 tiles, enemies
/// and items, stacks the first tiles, places the next tile on top whenever one drops below the floor
/// (5 points each), slowly raises the enemy chance, and ends the run with the game-over panel and the
/// best score. Everything in a run scene that needs "the run" holds one of these.
/// </summary>
public abstract class RunManager : Behaviour
{
    public GUIControl SGUI = null!;
    public Players.Player player = null!;
    public float ScreenDistance;
    public bool isGamePaused = true;
    public bool isGameOver;
    public int score;
    public int heart;
    public Label scoretext = null!;
    public Label Gameover_scoretext = null!;
    public Entity floor = null!;
    public GameSettings Advanced = null!;
    public EntityTemplate defaultTile = null!;
    public EntityTemplate defaultItem = null!;
    public EntityTemplate defaultEnemy = null!;
    public GuiStyle scoreLabel = new();
    public Font? myfont;

    /// <summary>The helps this run climbs with, taken from the store when its scene loaded.</summary>
    public Assist.Assists assists = Assist.Assists.None;

    /// <summary>Whether this run's one rescue bounce off the floor is spent.</summary>
    public bool RescueUsed { get; private set; }

    protected readonly int initialSize = 50;

    /// <summary>How many tiles, enemies and items each pool holds; the first <see cref="initialSize"/> tiles are stacked at the start.</summary>
    public int poolSize = 50;
    private float currentPosition = 2.0f;
    private float totalWeight;
    private float lastTime;
    private Vector3 initCameraPosition;
    private readonly Queue<Entity> tilePool = new();
    private readonly Queue<Entity> enemyPool = new();
    private readonly Queue<Entity> itemPool = new();

    private static readonly string[] ItemTags = ["ItemType0", "ItemType1", "ItemType2"];
    private static readonly string[] EnemyTags = ["EnemyType0", "EnemyType1", "EnemyType2"];

    /// <summary>World y at which the next tile goes.</summary>
    public float CurrentPosition => currentPosition;

    public int TilePoolCount => tilePool.Count;
    public int ItemPoolCount => itemPool.Count;
    public int EnemyPoolCount => enemyPool.Count;

    protected override void OnStarted()
    {
        totalWeight = getTotalProbabilityWeight();
        generateTilePool();
        generateEnemyPool();
        generateItemPool();
        BuildExtraPools();
        World.Log.Write("Total enemies " + enemyPool.Count.ToString(CultureInfo.InvariantCulture)
            + "  Total items : " + itemPool.Count.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < initialSize; i++)
        {
            generateTile();
            generateItem();
            generateEnemy();
            PlaceExtras();
        }
        isGamePaused = true;
        initCameraPosition = World.MainCamera!.Entity.Position;
    }

    /// <summary>Pools of the manager's own, built after the item pool.</summary>
    protected virtual void BuildExtraPools()
    {
    }

    /// <summary>What the manager places beside each of the first tiles, after the enemy draw.</summary>
    protected virtual void PlaceExtras()
    {
    }

    /// <summary>The run manager of the loaded scene, found by its type; null outside a run scene.</summary>
    public static RunManager? FindIn(World world) => WorldSearch.First<RunManager>(world);

    protected override void OnGui(Gui gui)
    {
        if (isGamePaused) return;
        gui.Skin.Font = myfont;
        gui.Skin.Label.FontSize = 0;
        gui.Label(new RectF(0, 0, 100, 50), score, scoreLabel);
    }

    public void resumeGame()
    {
        player.Entity.SetActive(true);
        isGamePaused = false;
    }

    public void pauseGame() => isGamePaused = true;

    public void heartcollector() => heart++;

    /// <summary>
    /// Adds points while the run is on. Once the game-over panel shows the score it stands, though
    /// the world goes on moving (falling tiles still come back, the character may still touch items).
    /// </summary>
    public void AddPoints(int points)
    {
        if (!isGameOver) score += points;
    }

    /// <summary>One tile step: the next tile, an item and enemy draw, 5 points, the stored score.</summary>
    public void createTile()
    {
        generateTile();
        generateItem();
        generateEnemy();
        AddPoints(5);
        World.Prefs.SetInt("my_score", score);
        scoretext.SetNumber(score);
        Gameover_scoretext.SetNumber(score);
        increaseDifficulty(10f);
    }

    public void addInactiveTile(Entity tile)
    {
        tile.SetActive(false);
        tilePool.Enqueue(tile);
        createTile();
    }

    public void addInactiveItem(Entity item)
    {
        item.SetActive(false);
        itemPool.Enqueue(item);
    }

    public void addInactiveEnemy(Entity enemy)
    {
        enemy.SetActive(false);
        enemyPool.Enqueue(enemy);
    }

    public Entity getInactiveTile() => tilePool.Dequeue();

    public Entity getInactiveItem() => itemPool.Dequeue();

    public Entity getInactiveEnemy() => enemyPool.Dequeue();

    /// <summary>
    /// The character met the floor falling. With the rescue assist, the first such fall of the run
    /// throws it back up (true: the run goes on); otherwise, and every later time, false.
    /// </summary>
    public bool RescueFromFloor()
    {
        if (isGameOver || !assists.FirstFallRescue || RescueUsed) return false;
        RescueUsed = true;
        player.jump(Assist.Assists.RescueJumpFactor);
        World.Log.Write("Rescue bounce: the floor caught the first fall of the run.");
        return true;
    }

    /// <summary>
    /// The run is over: the camera stops and goes back, the panel shows, the best score is kept.
    /// A run ends once: the character keeps falling after the end and may meet the floor (which
    /// goes back down with the camera) or an enemy again, and those meetings change nothing.
    /// </summary>
    public void endGame()
    {
        if (isGameOver) return;
        Camera camera = World.MainCamera!;
        if (camera.Entity.Get<PlayerCamera>() is { } follow) follow.Enabled = false;
        isGameOver = true;
        SGUI.showGameOverScreen();
        camera.Entity.Position = initCameraPosition;

        var prefs = World.Prefs;
        if (prefs.HasKey("bestScore"))
        {
            if (prefs.GetInt("bestScore") < score) prefs.SetInt("bestScore", score);
        }
        else
        {
            prefs.SetInt("bestScore", score);
        }
        // Keep the best score even if the program is killed before a normal exit.
        prefs.Save();

        World.Find("lblScore")?.Get<Label>()?.SetNumber(score, Words.Of(World)["Score : "]);
        World.Find("lblBest")?.Get<Label>()?.SetNumber(prefs.GetInt("bestScore"), Words.Of(World)["Best : "]);
    }

    private float getTotalProbabilityWeight()
    {
        float sum = 0f;
        for (int kind = 0; kind < TileKinds.Count; kind++) sum += Advanced.WeightOf(kind);
        return sum;
    }

    /// <summary>The kind for a whole-number draw: the first kind whose running weight sum reaches it, else -1.</summary>
    internal int getTileBasedOnRandomNumber(int n) => KindForDraw(Advanced, n);

    private static int KindForDraw(GameSettings tuning, int n)
    {
        float value = n;
        float runningSum = 0f;
        for (int kind = 0; kind < TileKinds.Count; kind++)
        {
            runningSum += tuning.WeightOf(kind);
            if (value <= runningSum) return kind;
        }
        return -1;
    }

    /// <summary>
    /// How often a tuning places each kind. The draw is cut to a whole number before the choice, so
    /// a kind wins only the whole numbers that its stretch of the running sum takes in: kind 0 one
    /// more than its weight, the last weighted kind one fewer, and a kind whose stretch holds no
    /// whole number never comes. A tuning must count on that for every kind to show.
    /// </summary>
    public static float ChanceOfKind(GameSettings tuning, int kind)
    {
        float total = 0f;
        for (int k = 0; k < TileKinds.Count; k++) total += tuning.WeightOf(k);
        if (total <= 0f) return kind == 0 ? 1f : 0f;
        // The draw is uniform over [0, total]; every whole number n takes the stretch [n, n + 1) of it.
        float share = 0f;
        for (int n = 0; n <= (int)total; n++)
            if (KindForDraw(tuning, n) == kind) share += Math.Min(1f, total - n);
        return share / total;
    }

    private void generateTilePool() => FillPool(defaultTile, "Tile", tilePool);

    private void generateEnemyPool() => FillPool(defaultEnemy, "Enemy", enemyPool);

    private void generateItemPool() => FillPool(defaultItem, "Item", itemPool);

    protected void FillPool(EntityTemplate template, string namePrefix, Queue<Entity> pool)
    {
        for (int i = 0; i < poolSize; i++)
        {
            Entity clone = World.Instantiate(template, Vector3.Zero);
            clone.SetActive(false);
            clone.Name = namePrefix + i.ToString(CultureInfo.InvariantCulture);
            pool.Enqueue(clone);
        }
    }

    private void generateTile()
    {
        if (tilePool.Count == 0) return;
        Entity tile = getInactiveTile();
        float r = World.Random.Range(0f, totalWeight);
        int kind = getTileBasedOnRandomNumber((int)r);
        float x = World.Random.Range(-ScreenDistance, ScreenDistance);
        if (TileKinds.Find(kind) is not { } tileKind)
        {
            // No kind fits the draw: keep the tile for the next placement rather than lose it.
            tilePool.Enqueue(tile);
            return;
        }
        tile.Position = new Vector3(x, currentPosition, 0f);
        var (minimum, maximum) = Advanced.HeightStepOf(kind);
        currentPosition += World.Random.Range(minimum, maximum);
        tile.Tag = tileKind.Tag;
        tile.SetActive(true);
    }

    private void generateItem() => PlaceLikeItem(itemPool, ItemTags);

    /// <summary>
    /// An item draw: a place at the next tile's height, then the item chance; a hit takes the oldest
    /// entity of the pool, tags it with one of three kinds and puts it there.
    /// </summary>
    protected void PlaceLikeItem(Queue<Entity> pool, string[] kindTags)
    {
        float x = World.Random.Range(-ScreenDistance, ScreenDistance);
        float y = currentPosition;
        if (!(World.Random.Value < Advanced.itemAppearProbability)) return;
        // Every one in play: skip this one, the rest of the step goes on.
        if (pool.Count == 0) return;
        Entity placed = pool.Dequeue();
        placed.Tag = kindTags[World.Random.Range(0, 3)];
        placed.Position = new Vector3(x, y, 0f);
        placed.SetActive(true);
    }

    private void generateEnemy()
    {
        float chance = World.Random.Value;
        float x = World.Random.Range(-ScreenDistance, ScreenDistance);
        if (!(chance < Advanced.enemyProbability)) return;
        float y = currentPosition;
        if (enemyPool.Count == 0) return;
        Entity enemy = getInactiveEnemy();
        enemy.Tag = EnemyTags[World.Random.Range(0, 3)];
        enemy.Position = new Vector3(x, y, 0f);
        enemy.SetActive(true);
    }

    private void increaseDifficulty(float seconds)
    {
        float now = World.Clock.Time;
        if (now - lastTime > seconds)
        {
            World.Log.Write("Increasing Diffuclty now");
            lastTime = now;
            Advanced.enemyProbability += 0.01f;
        }
    }
}
