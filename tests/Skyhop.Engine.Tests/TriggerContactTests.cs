/*
 * Checks when trigger colliders report a contact, in which order the behaviours hear it, and how
 * little work the physics does to find it. A contact is raised on both sides when an overlap
 * begins, and again only after the boxes parted or one of them was switched off. Colliders that
 * stay put move into a still grid, so many tests first run a few frames to let them rest, then
 * change something and expect the overlap to be noticed. Probes and counters record the contacts,
 * and the larger tests compare them with a plain check of every pair.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Engine.Tests;

public class TriggerContactTests
{
    [Fact]
    public void A_contact_is_raised_once_per_overlap_on_both_sides_and_again_after_separating()
    {
        var world = new World();
        var journal = new List<string>();
        Probe still = world.AddTrigger("still", journal, Vector2.Zero);
        Probe mover = world.AddTrigger("mover", journal, new Vector2(-3f, 0f));
        Body body = mover.Entity.Add(new Body { IsKinematic = true, Velocity = new Vector2(3f, 0f) });

        // At 0.05 units a frame the mover goes from -3 to 0; the boxes are one unit wide, so they
        // begin to overlap once it is past -1.
        world.Run(60); // slides into the still box and stays in it for many steps
        Assert.Equal((1, 1), (still.Contacts, mover.Contacts));
        Assert.Same(mover.Entity, Assert.Single(still.ContactsWith).Entity);
        Assert.Same(still.Entity, Assert.Single(mover.ContactsWith).Entity);

        world.Run(60); // out on the far side
        // The mover is at about 3 by now, well clear, and the same speed backwards brings it to 0
        // again.
        body.Velocity = new Vector2(-3f, 0f);
        world.Run(60); // and back in
        Assert.Equal((2, 2), (still.Contacts, mover.Contacts));
        world.AssertNoErrors();
    }

    /// <summary>
    /// The two cases between frames matter because no physics step gets to see the collider
    /// switched off, yet the contact has to be raised again.
    /// </summary>
    public enum Break { InactiveForAFrame, OffAndOnBetweenFrames, ColliderOffForAFrame, ColliderOffAndOnBetweenFrames }

    [Theory]
    [InlineData(Break.InactiveForAFrame)]
    [InlineData(Break.OffAndOnBetweenFrames)]
    [InlineData(Break.ColliderOffForAFrame)]
    [InlineData(Break.ColliderOffAndOnBetweenFrames)]
    public void A_contact_is_raised_again_after_a_collider_was_switched_off_and_on_while_overlapping(Break how)
    {
        var world = new World();
        var journal = new List<string>();
        Probe a = world.AddTrigger("a", journal, Vector2.Zero);
        Probe b = world.AddTrigger("b", journal, new Vector2(0.5f, 0f));
        // The boxes overlap by half a unit from the start, so the first contact is already counted
        // before the break.
        world.Run(3);
        Assert.Equal(1, b.Contacts);

        BoxCollider collider = b.Entity.Require<BoxCollider>();
        switch (how)
        {
            case Break.InactiveForAFrame: b.Entity.SetActive(false); world.Run(); b.Entity.SetActive(true); break;
            case Break.OffAndOnBetweenFrames: b.Entity.SetActive(false); b.Entity.SetActive(true); break;
            case Break.ColliderOffForAFrame: collider.Enabled = false; world.Run(); collider.Enabled = true; break;
            case Break.ColliderOffAndOnBetweenFrames: collider.Enabled = false; collider.Enabled = true; break;
        }
        world.Run(3);

        Assert.Equal((2, 2), (a.Contacts, b.Contacts));
        world.AssertNoErrors();
    }

    /// <summary>
    /// The rows cover which entity moves into the other and which one lies higher, to show that
    /// neither affects the order; creation order alone decides it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Every_behaviour_of_the_earlier_entity_hears_first_then_every_behaviour_of_the_other(bool earlierMoves, bool earlierAbove)
    {
        var world = new World();
        var journal = new List<string>();
        // The two boxes lie 0.8 apart in height, less than their size of 1, so they overlap as
        // soon as both are at x = 0.
        float earlierY = earlierAbove ? 0.4f : -0.4f;
        Probe early = world.AddTrigger("early", journal, new Vector2(earlierMoves ? 5f : 0f, earlierY));
        early.Entity.Add(new Probe { Label = "early second", Journal = journal });
        Probe late = world.AddTrigger("late", journal, new Vector2(earlierMoves ? 0f : 5f, -earlierY));
        late.Entity.Add(new Probe { Label = "late second", Journal = journal });
        world.Run();
        // Drops the lines of the start, so that only the frame of the contact is judged.
        journal.Clear();

        (earlierMoves ? early : late).Entity.Position = new Vector3(0f, earlierMoves ? earlierY : -earlierY, 0f);
        world.Run();

        Assert.Equal(
            ["early:contact", "early second:contact", "late:contact", "late second:contact"],
            journal.Where(l => l.EndsWith(":contact")));
        world.AssertNoErrors();
    }

    /// <summary>
    /// Each way silences one side only, or its parent, and the test expects both sides to stay
    /// quiet.
    /// </summary>
    public enum Silence { ColliderOff, OtherColliderOff, EntityInactive, ParentInactive }

    [Theory]
    [InlineData(Silence.ColliderOff)]
    [InlineData(Silence.OtherColliderOff)]
    [InlineData(Silence.EntityInactive)]
    [InlineData(Silence.ParentInactive)]
    public void Switched_off_colliders_and_inactive_entities_raise_nothing(Silence how)
    {
        var world = new World();
        var journal = new List<string>();
        Entity parent = world.CreateEntity("parent");
        Probe quiet = world.AddTrigger("quiet", journal, new Vector2(5f, 0f));
        // The parent stands at the origin, so the child's place in the world is the same under it.
        quiet.Entity.SetParent(parent);
        Probe other = world.AddTrigger("other", journal, Vector2.Zero);
        switch (how)
        {
            case Silence.ColliderOff: quiet.Entity.Require<BoxCollider>().Enabled = false; break;
            case Silence.OtherColliderOff: other.Entity.Require<BoxCollider>().Enabled = false; break;
            case Silence.EntityInactive: quiet.Entity.SetActive(false); break;
            case Silence.ParentInactive: parent.SetActive(false); break;
        }

        // Moved on top of the other box only after the switch, so no overlap existed while both
        // were on.
        quiet.Entity.Position = Vector3.Zero;
        world.Run(5);

        Assert.Equal((0, 0), (quiet.Contacts, other.Contacts));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_switched_off_behaviour_hears_no_contact_while_the_others_on_its_entity_do()
    {
        var world = new World();
        var journal = new List<string>();
        Probe heard = world.AddTrigger("heard", journal, Vector2.Zero);
        // Shares the entity, and so the collider, with the probe that hears the contact; only the
        // behaviour itself is off.
        Probe off = heard.Entity.Add(new Probe { Label = "off", Journal = journal, Enabled = false });
        world.AddTrigger("other", journal, Vector2.Zero);

        world.Run();

        Assert.Equal((1, 0), (heard.Contacts, off.Contacts));
    }

    [Fact]
    public void A_handler_that_switches_off_the_other_entity_stops_further_delivery_to_it()
    {
        var world = new World();
        var journal = new List<string>();
        Probe catcher = world.AddTrigger("catcher", journal, Vector2.Zero);
        // Runs while contacts are being delivered. The catcher was created first and so hears of
        // the coin before the coin's own probes do, which is why switching the coin off here can
        // still silence them.
        catcher.WhenContact = (_, other) => { if (other.Entity.Name == "coin") other.Entity.SetActive(false); };
        Probe coin = world.AddTrigger("coin", journal, Vector2.Zero);
        Probe coinSecond = coin.Entity.Add(new Probe { Label = "coin second", Journal = journal });
        Probe bystander = world.AddTrigger("bystander", journal, Vector2.Zero);

        world.Run();

        Assert.Equal((0, 0), (coin.Contacts, coinSecond.Contacts));
        // The coin and the bystander overlap as well, but that pair comes after the catcher's and
        // finds the coin inactive.
        Assert.DoesNotContain(bystander.ContactsWith, c => c.Entity == coin.Entity);
        Assert.Contains(bystander.ContactsWith, c => c.Entity == catcher.Entity);
        Assert.Equal(1, catcher.ContactsWith.Count(c => c.Entity == coin.Entity));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_scene_placed_on_top_of_each_other_raises_its_contacts_in_the_first_frame_after_every_start()
    {
        var world = new World();
        var journal = new List<string>();
        // The callback builds the scene when it is loaded, not when it is registered.
        world.Scenes.Register(0, "stacked", w =>
        {
            w.AddTrigger("player", journal, Vector2.Zero);
            w.AddTrigger("tile", journal, Vector2.Zero);
        });

        world.Scenes.Load(0);
        world.Run(); // the load happens at the end of this frame
        Assert.DoesNotContain(journal, l => l.EndsWith(":contact"));
        world.Run();

        // Both starts come before the first contact, so a contact handler can rely on what the
        // start hooks of the scene have set up.
        Assert.Equal(["player:started", "tile:started", "player:contact", "tile:contact"],
            journal.Where(l => l.EndsWith(":started") || l.EndsWith(":contact")));
        world.AssertNoErrors();
    }
}

/// <summary>
/// Guards the cost of finding overlaps as well as the result, with layouts that would each defeat a
/// simpler search.
/// </summary>
public class TriggerOverlapScalingTests
{
    /// <summary>
    /// In a column all boxes share the same x range, so sorting along x alone would leave every
    /// pair to compare. The wide floor overlaps every tile, so one collider spans the whole layout.
    /// </summary>
    public enum Layout { Row, Column, Grid, Scatter, TilesOnAWideFloor }

    /// <summary>
    /// Counts without writing a journal, which would grow with every hook of 5000 entities.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected internal override void OnTriggerContact(BoxCollider other) => Contacts++;
    }

    [Theory]
    [InlineData(Layout.Row)]
    [InlineData(Layout.Column)]
    [InlineData(Layout.Grid)]
    [InlineData(Layout.Scatter)]
    [InlineData(Layout.TilesOnAWideFloor)]
    public void Every_overlap_among_5000_colliders_is_found_once_comparing_a_number_of_pairs_linear_in_the_colliders(Layout layout)
    {
        // Comparing every pair would take 5000 * 4999 / 2 = 12,497,500 comparisons.
        const int count = 5000;
        var world = new World(new WorldOptions { Seed = 4 });
        var counters = new ContactCounter[count];
        var colliders = new BoxCollider[count];
        // A fixed seed gives the scattered layout the same boxes on every run.
        var random = new Random(7);
        for (int i = 0; i < count; i++)
        {
            (Vector2 at, Vector2 size) = layout switch
            {
                Layout.Row => (new Vector2(i * 0.9f, 0f), Vector2.One),
                Layout.Column => (new Vector2(0f, i * 0.9f), Vector2.One),
                Layout.Grid => (new Vector2(i % 70 * 0.9f, i / 70 * 0.9f), Vector2.One),
                Layout.Scatter => (new Vector2(random.NextSingle() * 100f, random.NextSingle() * 100f),
                    new Vector2(0.2f + random.NextSingle() * 1.8f, 0.2f + random.NextSingle() * 1.8f)),
                _ => i == 0 ? (new Vector2(count * 0.75f, 0f), new Vector2(count * 1.5f + 2f, 0.5f)) : (new Vector2(i * 1.5f, 0.6f), Vector2.One),
            };
            Entity entity = world.CreateEntity("box " + i);
            entity.Position = new Vector3(at, 0f);
            colliders[i] = entity.Add(new BoxCollider { Size = size });
            counters[i] = entity.Add(new ContactCounter());
        }

        world.Run(2);

        // Every pair compared the slow way.
        var expected = new int[count];
        var boxes = colliders.Select(c => c.WorldBox).ToArray();
        for (int i = 0; i < count; i++)
        {
            var (aMin, aMax) = boxes[i];
            for (int j = i + 1; j < count; j++)
            {
                var (bMin, bMax) = boxes[j];
                // Strict comparisons: boxes that merely share an edge do not overlap. Both
                // colliders are counted, as both sides hear a contact.
                if (bMin.X < aMax.X && aMin.X < bMax.X && bMin.Y < aMax.Y && aMin.Y < bMax.Y) { expected[i]++; expected[j]++; }
            }
        }
        Assert.Equal(expected, counters.Select(c => c.Contacts).ToArray());
        // Each overlap was added to two colliders, so the sum is halved.
        long overlaps = expected.Sum() / 2;
        // Without this check a layout with no overlaps would pass while testing nothing.
        Assert.True(overlaps >= count / 2, "the layout should have overlaps to find");
        // In the row the 4999 overlaps allow 4 * (5000 + 4999) = 39,996 comparisons. The limit
        // grows with the overlaps too, since a pair that overlaps has to be compared to be found.
        Assert.InRange(world.Physics.PairsCompared, 0, 4L * (count + overlaps));
        world.AssertNoErrors();
    }

    [Fact]
    public void Pair_keys_of_neighbouring_colliders_spread_over_distinct_hashes()
    {
        // Keys of near indices differ in few bits, so a weak hash would put many of them in the
        // same place and slow down lookups.
        var hashes = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            hashes.Add(PhysicsWorld.PairKeyComparer.Instance.GetHashCode(PhysicsWorld.PairKey(i, i + 1)));
            // Passes the larger index first, so keys made from either order of arguments are
            // covered.
            hashes.Add(PhysicsWorld.PairKeyComparer.Instance.GetHashCode(PhysicsWorld.PairKey(i + 2, i)));
        }
        // Allows fewer than 100 of the 20,000 keys to share a hash with another.
        Assert.True(hashes.Count > 19_900, $"{hashes.Count} distinct hashes for 20,000 pairs");
    }
}

/// <summary>
/// Checks that resting colliders save work without hiding a contact. The tests let boxes settle,
/// change them in some way, and compare what was heard with what really overlaps.
/// </summary>
public class StillColliderTests
{
    public enum Change { Moved, ParentMoved, Scaled, Resized, Offset }

    /// <summary>A still box beside another; each change brings it onto the other, which must raise the contact.</summary>
    [Theory]
    [InlineData(Change.Moved)]
    [InlineData(Change.ParentMoved)]
    [InlineData(Change.Scaled)]
    [InlineData(Change.Resized)]
    [InlineData(Change.Offset)]
    public void A_collider_that_stood_still_and_is_then_changed_into_an_overlap_raises_the_contact(Change how)
    {
        var world = new World();
        var journal = new List<string>();
        Entity parent = world.CreateEntity("parent");
        // One unit of empty space lies between the boxes, from x = 0.5 to 1.5.
        Probe changed = world.AddTrigger("changed", journal, new Vector2(2f, 0f));
        changed.Entity.SetParent(parent);
        Probe other = world.AddTrigger("other", journal, Vector2.Zero);
        world.Run(5);
        // Makes sure both boxes rest in the still grid; otherwise the change below would not test
        // waking.
        Assert.Equal(2, world.Physics.StillColliders);
        Assert.Equal(0, changed.Contacts);

        BoxCollider collider = changed.Entity.Require<BoxCollider>();
        // The first two and the last put the box's centre at x = 0.5; scaling or resizing to a
        // width of 4 keeps the centre at 2 and moves the left edge to 0. The other box reaches
        // from -0.5 to 0.5, so all five overlap it.
        switch (how)
        {
            case Change.Moved: changed.Entity.Position = new Vector3(0.5f, 0f, 0f); break;
            case Change.ParentMoved: parent.Position = new Vector3(-1.5f, 0f, 0f); break;
            case Change.Scaled: changed.Entity.LocalScale = new Vector3(4f, 1f, 1f); break;
            case Change.Resized: collider.Size = new Vector2(4f, 1f); break;
            case Change.Offset: collider.Offset = new Vector2(-1.5f, 0f); break;
        }
        world.Run();

        Assert.Equal((1, 1), (changed.Contacts, other.Contacts));
        world.Run(5); // resting on it again raises nothing new
        Assert.Equal((1, 1), (changed.Contacts, other.Contacts));
        world.AssertNoErrors();
    }

    [Fact]
    public void A_still_pair_that_starts_moving_together_raises_nothing_until_it_parts_and_meets_again()
    {
        var world = new World();
        var journal = new List<string>();
        Probe a = world.AddTrigger("a", journal, Vector2.Zero);
        Probe b = world.AddTrigger("b", journal, new Vector2(0.5f, 0f));
        world.Run(5);
        Assert.Equal((1, 1, 2), (a.Contacts, b.Contacts, world.Physics.StillColliders));

        // Adding a body takes the box out of rest while it overlaps. The known contact has to
        // survive that, or it would be raised a second time.
        Body body = b.Entity.Add(new Body { IsKinematic = true, Velocity = new Vector2(0.6f, 0f) });
        // At 0.01 units a frame the box goes from 0.5 to 0.8, still less than the width of 1.
        world.Run(30); // still overlapping for a while, moving
        Assert.Equal((1, 1), (a.Contacts, b.Contacts));
        // Ends at about x = 1.7, clear of the other box, so the return below is a new contact.
        world.Run(90); // out
        body.Velocity = Vector2.Zero;
        b.Entity.Position = new Vector3(0.2f, 0f, 0f);
        world.Run(5);
        Assert.Equal((2, 2), (a.Contacts, b.Contacts));
        world.AssertNoErrors();
    }

    /// <summary>
    /// A crowd of colliders, a few of them moved, switched or resized every frame at random: each
    /// frame's contacts are the pairs that overlap now and did not in the frame before (or one of
    /// them was switched off since), compared the slow way, in creation order.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_contacts_of_a_crowd_where_a_few_move_are_the_new_overlaps_of_every_pair(int seed)
    {
        const int count = 300;
        var world = new World();
        var random = new Random(seed);
        var heard = new List<(int, int)>();
        var colliders = new BoxCollider[count];
        for (int i = 0; i < count; i++)
        {
            Entity entity = world.CreateEntity("box " + i);
            entity.Position = new Vector3(random.NextSingle() * 20f, random.NextSingle() * 20f, 0f);
            colliders[i] = entity.Add(new BoxCollider { Size = new Vector2(0.5f + random.NextSingle(), 0.5f + random.NextSingle()) });
            // A copy for each pass: the lambda would otherwise share the loop variable and report
            // its final value.
            int self = i;
            // Contacts are noted as pairs of indices, listener first, in the order of delivery.
            // IndexOf searches the array that the loop is still filling, which works because no
            // contact arrives before the first frame.
            entity.Add(new Probe { Label = "p" + i, WhenContact = (_, other) => heard.Add((self, Array.IndexOf(colliders, other))) });
        }

        var before = new HashSet<(int, int)>();
        // Colliders switched off since the last frame, even if switched on again before the next
        // one. Their overlaps count as new.
        var switchedOff = new HashSet<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            for (int k = 0; k < 6; k++)
            {
                // The same box may be drawn more than once in a frame, so changes can add up or
                // cancel out.
                int i = random.Next(count);
                Entity entity = colliders[i].Entity;
                // Two of the five numbers move the box, by at most half a unit on each axis, so
                // small shifts are the commonest change.
                switch (random.Next(5))
                {
                    case 0 or 1: entity.Position += new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0f); break;
                    case 2: colliders[i].Size = new Vector2(0.5f + random.NextSingle(), 0.5f + random.NextSingle()); break;
                    case 3: entity.SetActive(!entity.ActiveSelf); if (!entity.ActiveSelf) switchedOff.Add(i); break;
                    default: colliders[i].Enabled = !colliders[i].Enabled; if (!colliders[i].Enabled) switchedOff.Add(i); break;
                }
            }
            heard.Clear();
            world.Run();

            var now = new HashSet<(int, int)>();
            var expected = new List<(int, int)>();
            for (int i = 0; i < count; i++)
            {
                if (!colliders[i].IsLive) continue;
                var (aMin, aMax) = colliders[i].WorldBox;
                for (int j = i + 1; j < count; j++)
                {
                    if (!colliders[j].IsLive) continue;
                    var (bMin, bMax) = colliders[j].WorldBox;
                    if (!(bMin.X < aMax.X && aMin.X < bMax.X && bMin.Y < aMax.Y && aMin.Y < bMax.Y)) continue;
                    // Noted before the check for old overlaps, so that a lasting overlap is still
                    // known in the next frame.
                    now.Add((i, j));
                    if (before.Contains((i, j)) && !switchedOff.Contains(i) && !switchedOff.Contains(j)) continue;
                    // The loops go through pairs by rising index, which is creation order, and the
                    // earlier collider hears first. The lists are compared with their order, so
                    // this sequence matters.
                    expected.Add((i, j));
                    expected.Add((j, i));
                }
            }
            Assert.Equal(expected, heard);
            before = now;
            switchedOff.Clear();
        }
        int live = colliders.Count(c => c.IsLive);
        // The contacts alone would also be right if nothing ever rested. At most six boxes change
        // in a frame, so more than half of the live ones should be at rest.
        Assert.True(world.Physics.StillColliders > live / 2, $"{world.Physics.StillColliders} of {live} live colliders rest in the still grid");
        world.AssertNoErrors();
    }

    [Fact]
    public void Once_the_tiles_rest_a_step_compares_only_the_moving_few_with_their_neighbours()
    {
        var world = new World();
        var journal = new List<string>();
        for (int i = 0; i < 5000; i++)
            world.AddTrigger("tile " + i, journal, new Vector2(i % 50 * 1.5f, i / 50 * 1.5f), size: 1f);
        // Its box reaches from y = 0.25 to 1.25, so it cuts into the row at 0 and the row at 1.5
        // on its way between them.
        Probe mover = world.AddTrigger("mover", journal, new Vector2(-2f, 0.75f));
        mover.Entity.Add(new Body { IsKinematic = true, Velocity = new Vector2(30f, 0f) });
        // Gives the tiles time to come to rest before the comparisons are counted.
        world.Run(3);

        long mostCompared = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            world.Run();
            // The count covers recent work and not the whole run, so the largest value has to be
            // collected frame by frame.
            mostCompared = Math.Max(mostCompared, world.Physics.PairsCompared);
        }

        // The lower bound shows that the mover was compared at all; the upper one is far below the
        // 5000 tiles.
        Assert.InRange(mostCompared, 1, 20);
        Assert.Equal(5000, world.Physics.StillColliders);
        // In 120 frames of half a unit it travels 60 units, or 40 columns 1.5 apart; two rows give
        // about 80 tiles, and 60 leaves room at the ends.
        Assert.True(mover.Contacts >= 60, $"the mover met {mover.Contacts} tiles"); // two rows, 40 columns
        world.AssertNoErrors();
    }
}

/// <summary>
/// Checks that the still grid reuses its memory when resting tiles keep turning up in new places.
/// </summary>
public class StillGridClimbTests
{
    private sealed class Counter : Behaviour
    {
        public int Contacts;

        protected internal override void OnTriggerContact(BoxCollider other) => Contacts++;
    }

    /// <summary>Tiles put back above the climber as it passes them, as a run does: the grid meets new cells for ever.</summary>
    private sealed class Recycler : Behaviour
    {
        public Entity[] Tiles = [];
        public Entity? Climber;

        protected internal override void OnFrame()
        {
            // Climber has to be set before the first frame, since it is read without a check.
            float below = Climber!.Position.Y - 5f;
            foreach (Entity tile in Tiles)
                if (tile.Position.Y < below) tile.Position += new Vector3(0f, Tiles.Length, 0f);
        }
    }

    [Fact]
    public void A_climb_through_ever_new_cells_allocates_nothing_once_the_grid_has_its_size()
    {
        var world = new World();
        var tiles = new Entity[40];
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i] = world.CreateEntity("tile " + i);
            // Three columns at x = -1, 0 and 1. The climber is 3.5 wide and so meets the tiles of
            // all three.
            tiles[i].Position = new Vector3(i % 3 - 1f, i, 0f);
            tiles[i].Add(new BoxCollider { Size = new Vector2(1.2f, 0.3f) });
        }
        Entity climber = world.CreateEntity("climber");
        climber.Add(new BoxCollider { Size = new Vector2(3.5f, 0.8f) });
        climber.Add(new Body { IsKinematic = true, Velocity = new Vector2(0f, 12f) });
        Counter counter = climber.Add(new Counter());
        world.CreateEntity("recycler").Add(new Recycler { Tiles = tiles, Climber = climber });
        // A warm-up of 120 units, three times the height of the tiles, so that buffers have grown
        // to size before memory is measured.
        world.Run(600);

        int contactsBefore = counter.Contacts;
        // Counts only what this thread allocates, so the world has to run on the same thread as
        // the test.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Run(6000); // 1,200 units of climb, through cells the grid never saw
        // Read before the assertions, whose message strings would add to the count.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        Assert.Equal(0, bytes);
        Assert.InRange(counter.Contacts - contactsBefore, 1150, 1250); // a tile a unit, each met once
        Assert.True(world.Physics.StillColliders >= 30, $"{world.Physics.StillColliders} tiles rest in the grid");
        world.AssertNoErrors();
    }
}

/// <summary>
/// Tiles at rest lie in the still grid and are not looked at until something wakes them: each way
/// a game changes a resting tile must wake it, or the overlap it comes into is never noticed.
/// </summary>
public class RestingTileTests
{
    public enum Change
    {
        StartsMoving,
        SwitchedOffMovedAndOn,
        PooledMovedAndReused,
        PooledAndReusedInPlace,
        RemovedAndPlacedAnew,
        Grows,
        ParentMoves,
        GrandparentMoves,
        NewParentMoves,
    }

    [Theory]
    [InlineData(Change.StartsMoving)]
    [InlineData(Change.SwitchedOffMovedAndOn)]
    [InlineData(Change.PooledMovedAndReused)]
    [InlineData(Change.PooledAndReusedInPlace)]
    [InlineData(Change.RemovedAndPlacedAnew)]
    [InlineData(Change.Grows)]
    [InlineData(Change.ParentMoves)]
    [InlineData(Change.GrandparentMoves)]
    [InlineData(Change.NewParentMoves)]
    public void A_resting_tile_changed_onto_the_player_meets_it_once_and_rests_again(Change how)
    {
        var world = new World();
        var journal = new List<string>();
        // Two levels above the tile, to show that a move reaches it through a parent that did not
        // move itself.
        Entity grandparent = world.CreateEntity("grandparent");
        Entity parent = world.CreateEntity("parent", grandparent);
        Entity newParent = world.CreateEntity("new parent");
        newParent.Position = new Vector3(10f, 0f, 0f);
        Probe player = world.AddTrigger("player", journal, Vector2.Zero);
        // In place for a reuse in place; else to the right, clear of the player.
        Probe tile = world.AddTrigger("tile", journal, how == Change.PooledAndReusedInPlace ? new Vector2(0.5f, 0f) : new Vector2(3f, 0f));
        if (how is Change.ParentMoves or Change.GrandparentMoves) tile.Entity.SetParent(parent);
        world.Run(5);
        if (how == Change.NewParentMoves)
        {
            // Keeps the tile at x = 3 although the new parent stands at 10; the move to 7.5 can
            // only bring it to 0.5 because of that.
            tile.Entity.SetParent(newParent);
            world.Run(5);
        }
        Assert.Equal(2, world.Physics.StillColliders);
        // Reused in place, the tile overlaps from the start and one contact is already counted; in
        // the other cases there is none yet.
        Assert.Equal(how == Change.PooledAndReusedInPlace ? 1 : 0, player.Contacts);

        Entity tileEntity = tile.Entity;
        BoxCollider collider = tileEntity.Require<BoxCollider>();
        var onThePlayer = new Vector3(0.5f, 0f, 0f);
        // The probe expected to hear the new contact; replaced when the tile itself is destroyed.
        Probe meets = tile;
        switch (how)
        {
            case Change.StartsMoving:
                // At 0.1 units a frame, 30 frames bring the tile from x = 3 to about 0, and the
                // contact is raised on the way.
                tileEntity.Add(new Body { IsKinematic = true, Velocity = new Vector2(-6f, 0f) });
                world.Run(30); // slides across the player and stops beyond it
                tileEntity.Require<Body>().Velocity = Vector2.Zero;
                break;
            case Change.SwitchedOffMovedAndOn:
                collider.Enabled = false;
                world.Run();
                // Moved while its collider is off, so switching it on has to look at the new place
                // and not the one where it last rested.
                tileEntity.Position = onThePlayer;
                world.Run();
                collider.Enabled = true;
                break;
            case Change.PooledMovedAndReused:
                tileEntity.SetActive(false);
                world.Run();
                tileEntity.Position = onThePlayer;
                world.Run();
                tileEntity.SetActive(true);
                break;
            case Change.PooledAndReusedInPlace:
                tileEntity.SetActive(false);
                // The frame in between lets a step run while the tile is gone, so its old overlap
                // ends before it returns.
                world.Run();
                tileEntity.SetActive(true);
                break;
            case Change.RemovedAndPlacedAnew:
                tileEntity.Destroy();
                world.Run();
                meets = world.AddTrigger("new tile", journal, new Vector2(0.5f, 0f));
                break;
            case Change.Grows:
                // Centred at x = 3 with a width of 6, the tile now reaches from 0 to 6 and covers
                // part of the player.
                collider.Size = new Vector2(6f, 1f);
                break;
            case Change.ParentMoves:
                parent.Position = new Vector3(-2.5f, 0f, 0f);
                break;
            case Change.GrandparentMoves:
                grandparent.Position = new Vector3(-2.5f, 0f, 0f);
                break;
            case Change.NewParentMoves:
                newParent.Position = new Vector3(7.5f, 0f, 0f);
                break;
        }
        world.Run(5);

        int before = how == Change.PooledAndReusedInPlace ? 1 : 0;
        // Only the original tile can carry an earlier contact, so it is subtracted for that one; a
        // new tile starts from zero.
        Assert.Equal((before + 1, 1), (player.Contacts, meets.Contacts - (meets == tile ? before : 0)));
        Assert.Same(meets.Entity, player.ContactsWith[^1].Entity);
        Assert.Equal(2, world.Physics.StillColliders); // both at rest in the grid again
        world.AssertNoErrors();
    }

    [Fact]
    public void A_tile_moved_off_a_parent_no_longer_moves_with_it_and_rests_under_its_new_one()
    {
        var world = new World();
        var journal = new List<string>();
        Entity oldParent = world.CreateEntity("old parent");
        Entity newParent = world.CreateEntity("new parent");
        Probe player = world.AddTrigger("player", journal, Vector2.Zero);
        Probe tile = world.AddTrigger("tile", journal, new Vector2(3f, 0f));
        tile.Entity.SetParent(oldParent);
        world.Run(5);
        tile.Entity.SetParent(newParent);
        // Lets the tile rest again under its new parent, so the moves below meet a sleeping tile.
        world.Run(5);

        oldParent.Position = new Vector3(-2.5f, 0f, 0f); // would carry the tile onto the player, were it still a child
        world.Run(5);
        // No contact, and nothing left the still grid: the old parent's move did not even wake the
        // tile.
        Assert.Equal((0, 2, 0), (player.Contacts, world.Physics.StillColliders, world.Physics.MovingColliders));

        // Carries the tile from x = 3 to 0.5, onto the player.
        newParent.Position = new Vector3(-2.5f, 0f, 0f);
        world.Run(5);
        Assert.Equal((1, 1), (player.Contacts, tile.Contacts));
        world.AssertNoErrors();
    }
}
