/*
 * Tests tiles at two scales. TileStage is a bare world with one tile, in which Touch drops a
 * named, moving visitor onto it, and the tests read the effect from the separate Jumper body, the
 * tile's gravity and the recorded sounds. The later tests load the classic scene with time stopped
 * and move its tiles or floor by hand, to check the swing of moving tiles and the return of tiles
 * that fall behind.
 */
using System.Numerics;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Rendering;
using Skyhop.Game.Menus;
using Skyhop.Game.Run;
using Skyhop.Game.Scenes;
using Skyhop.Game.Tests.Support;
using Skyhop.Game.WorldObjects;

namespace Skyhop.Game.Tests.WorldObjects;

public class TileTests
{
    /// <summary>
    /// A tile and something that touches it. The jumping body sits on its own entity, so only the
    /// tile's rule decides whether it jumps.
    /// </summary>
    private sealed class TileStage
    {
        public readonly World World = new();
        public readonly Entity Tile;
        public readonly Body Jumper;
        public readonly AudioClip[] Sfx = TestAssets.Shared.Sfx;

        /// <summary>
        /// Order matters here: the sound manager, player and floor exist before the manager that
        /// refers to them, player.Game is filled in afterwards because the two refer to each other,
        /// and the tile comes last.
        /// </summary>
        public TileStage(int kind)
        {
            var camera = World.CreateEntity("Main Camera");
            camera.Tag = "MainCamera";
            camera.Add(new Camera());
            var sounds = World.CreateEntity("Sounds");
            sounds.Add(new AudioSource());
            var soundManager = sounds.Add(new SoundManager { sfx = Sfx });
            var jumperEntity = World.CreateEntity("Jumper");
            Jumper = jumperEntity.Add(new Body { GravityScale = 0f });
            var player = jumperEntity.Add(new Game.Players.Player { SFXManager = soundManager });
            var floor = World.CreateEntity("Floor");
            // Far below, so the tile at height 0 does not count as one left under the floor and
            // get sent back.
            floor.Position = new Vector3(0f, -100f, 0f);
            var manager = new GameManager { player = player, floor = floor, Advanced = ClassicScene.Tuning() };
            player.Game = manager;

            Tile = World.CreateEntity("Tile0");
            // The tag is in place before the Tile component is added, since the tile takes its
            // kind from it.
            Tile.Tag = "TileType" + kind;
            var renderer = Tile.Add(new SpriteRenderer());
            Tile.Add(new Body { GravityScale = 0f });
            Tile.Add(new BoxCollider { Size = new Vector2(1.2f, 0.3f) });
            Tile.Add(new Tile { Game = manager, mySpriteRenderer = renderer, mySprites = TestAssets.Shared.Tiles, SFXManager = soundManager });
        }

        public RecordingAudioDevice Sound => (RecordingAudioDevice)World.Audio.Device;

        /// <summary>Something named <paramref name="name"/> moving at <paramref name="vy"/> starts to overlap the tile.</summary>
        public void Touch(string name, float vy)
        {
            // Gives the tile a frame to itself, so the overlap begins in the second frame.
            World.RunFrame(1f / 60f);
            var visitor = World.CreateEntity(name);
            // The offset is smaller than the two half sizes together, 0.6 + 0.3 = 0.9 across and
            // 0.15 + 0.4 = 0.55 up, so the boxes overlap at once.
            visitor.Position = Tile.Position + new Vector3(0.3f, 0.2f, 0f);
            visitor.Add(new Body { GravityScale = 0f, Velocity = new Vector2(0f, vy) });
            visitor.Add(new BoxCollider { Size = new Vector2(0.6f, 0.8f) });
            World.Clock.TimeScale = 1f;
            World.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// After kind, name and vertical speed come the expected jump speed, tile gravity and crack
    /// count. The name must contain Player with its capital: ThePlayerClone counts, player does
    /// not. The spring's 18 is the usual 12 times 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, "Player", -2f, 12f, 0f, 0)]
    [InlineData(0, "Player", 0f, 12f, 0f, 0)]      // at rest counts as landing
    [InlineData(0, "Player", 2f, 0f, 0f, 0)]       // rising passes through
    [InlineData(1, "Player", -2f, 0f, 1f, 1)]      // broken: falls and cracks, no jump
    [InlineData(1, "Player", 2f, 0f, 0f, 0)]
    [InlineData(2, "Player", -2f, 12f, 1f, 0)]     // one-time: jump, then it falls
    [InlineData(3, "Player", -2f, 18f, 0f, 0)]     // spring: 1.5
    [InlineData(4, "Player", -2f, 12f, 0f, 0)]
    [InlineData(5, "Player", -2f, 12f, 0f, 0)]
    [InlineData(0, "ThePlayerClone", -2f, 12f, 0f, 0)]
    [InlineData(3, "Enemy3", -2f, 0f, 0f, 0)]
    [InlineData(0, "player", -2f, 0f, 0f, 0)]
    [InlineData(1, "Item7", -2f, 0f, 0f, 0)]
    public void A_contact_acts_by_kind_only_for_a_falling_or_resting_player(int kind, string name, float vy, float jumpSpeed, float tileGravity, int cracks)
    {
        var stage = new TileStage(kind);
        stage.Touch(name, vy);
        Assert.Equal(jumpSpeed, stage.Jumper.Velocity.Y, 4);
        Assert.Equal(tileGravity, stage.Tile.Require<Body>().GravityScale);
        Assert.Equal(cracks, stage.Sound.CountOf(stage.Sfx[2]));
        // Sfx[0] sounds once with a jump, the one-time tile's included, and stays silent when the
        // tile only cracks or is passed through.
        Assert.Equal(jumpSpeed > 0f ? 1 : 0, stage.Sound.CountOf(stage.Sfx[0]));
    }

    [Fact]
    public void Every_landing_on_a_broken_tile_cracks_it_again_and_never_bounces()
    {
        var stage = new TileStage(1);
        stage.Touch("Player", -1f);
        // The first landing gave the tile gravity; it is cleared before the next visitor, which is
        // a new entity and so makes a new contact.
        stage.Tile.Require<Body>().GravityScale = 0f;
        stage.Touch("Player", -1f);
        Assert.Equal(2, stage.Sound.CountOf(stage.Sfx[2]));
        Assert.Equal(0f, stage.Jumper.Velocity.Y);
    }

    [Fact]
    public void A_tag_of_no_kind_keeps_the_kind_and_picture_of_the_last_placement()
    {
        var stage = new TileStage(3);
        // A frame with a valid tag comes first, so there is a kind 3 to keep when the tile is
        // switched on again with a tag that names none.
        stage.World.RunFrame(1f / 60f);
        stage.Tile.SetActive(false);
        stage.Tile.Tag = "Untagged";
        stage.Tile.SetActive(true);
        Assert.Equal(3, stage.Tile.Require<Tile>().tileType);
        Assert.Same(TestAssets.Shared.Tiles[3], stage.Tile.Require<SpriteRenderer>().Sprite);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_moving_tile_swings_around_where_it_was_put_first_left_or_down_and_stops_with_time(int kind)
    {
        var game = new TestGame();
        game.StopTimeFromTheStart();
        game.Frames(1);
        Entity tile = game.ActiveTiles().OrderByDescending(t => t.Position.Y).First();
        // Switched off, changed and switched on again, because activation is when the tile takes
        // its kind and the centre of its swing.
        tile.SetActive(false);
        tile.Tag = "TileType" + kind;
        tile.Position = new Vector3(0f, tile.Position.Y, 0f);
        tile.SetActive(true);
        var settings = kind == 4 ? (game.Manager.Advanced.movingTilesHorizontal.speed, game.Manager.Advanced.movingTilesHorizontal.distance)
                                 : (game.Manager.Advanced.movingTilesVertical.speed, game.Manager.Advanced.movingTilesVertical.distance);
        (float speed, float distance) = settings;
        float centre = kind == 4 ? tile.Position.X : tile.Position.Y;
        // Follows the axis the kind moves on: X for sideways, Y for up and down.
        float Along() => kind == 4 ? tile.Position.X : tile.Position.Y;

        game.Frames(10);
        Assert.Equal(centre, Along()); // time stands still: so does the tile

        game.World.Clock.TimeScale = 1f;
        game.Frames(1);
        Assert.True(Along() < centre); // a first placement heads left (or down)
        float lowest = centre, highest = centre;
        for (int i = 0; i < 600; i++)
        {
            game.Frames(1);
            lowest = Math.Min(lowest, Along());
            highest = Math.Max(highest, Along());
        }
        float step = speed / 60f;
        // The tile turns only after reaching its distance, so each end may lie up to one step
        // beyond it; a speed of 1.2, say, makes a step of 1.2 / 60 = 0.02.
        Assert.InRange(centre - lowest, distance, distance + step + 1e-4f);
        Assert.InRange(highest - centre, distance, distance + step + 1e-4f);
    }

    [Fact]
    public void A_tile_exactly_one_below_the_floor_stays_and_goes_back_once_it_is_lower()
    {
        var game = new TestGame();
        game.StopTimeFromTheStart();
        game.Frames(1);
        Entity lowest = game.ActiveTiles().OrderBy(t => t.Position.Y).First();
        Entity floor = game.Manager.floor;
        float tileY = lowest.Position.Y;

        // The floor is moved instead of the tile, and time stands still, so only the gap between
        // them changes. At exactly 1.0 the tile must stay and bring no points.
        floor.Position = new Vector3(0f, tileY + 1.0f, floor.Position.Z);
        game.Frames(1);
        Assert.Equal(tileY, lowest.Position.Y);
        Assert.Equal(0, game.Manager.score);

        // A gap of 1.01 is past the limit: within one frame the tile goes back, is placed anew and
        // brings 5 points.
        floor.Position = new Vector3(0f, tileY + 1.01f, floor.Position.Z);
        game.Frames(1);
        Assert.True(lowest.ActiveInHierarchy);
        Assert.True(lowest.Position.Y > tileY + 10f); // placed again on top of the stack
        Assert.Equal(5, game.Manager.score);
        // A tile placed anew must carry no gravity, or it would fall from its new place.
        Assert.Equal(0f, lowest.Require<Body>().GravityScale);
    }
}
