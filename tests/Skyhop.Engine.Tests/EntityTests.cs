/*
 * Checks entities through a World: which ones a lookup by name or tag returns, how a child's place
 * follows its parent, and what a template makes. Each test builds its own World, so nothing
 * carries over from case to case. The parenting test is one chain of moves in which later steps
 * rely on the parent and positions left by earlier ones.
 */
using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests;

public class EntityTests
{
    public enum Hidden { SelfOff, ParentOff, Destroyed }

    [Theory]
    [InlineData(Hidden.SelfOff)]
    [InlineData(Hidden.ParentOff)]
    [InlineData(Hidden.Destroyed)]
    public void Only_active_entities_are_found_by_name_or_tag(Hidden how)
    {
        var world = new World();
        Entity parent = world.CreateEntity("parent");
        // Made before the visible coin and sharing its name and tag, so a lookup that took the
        // first one created, whatever its state, would return this one and fail.
        Entity hidden = world.CreateEntity("coin", parent);
        hidden.Tag = "Coin";
        Entity visible = world.CreateEntity("coin");
        visible.Tag = "Coin";
        switch (how)
        {
            case Hidden.SelfOff: hidden.SetActive(false); break;
            // The coin's own flag is not touched here; it has to drop out of the lookups through
            // its parent alone.
            case Hidden.ParentOff: parent.SetActive(false); break;
            case Hidden.Destroyed: hidden.Destroy(); break;
        }
        var all = new List<Entity>();

        Assert.Same(visible, world.Find("coin"));
        Assert.Same(visible, world.FindWithTag("Coin"));
        Assert.Equal(1, world.FindAllWithTag("Coin", all));
        Assert.Same(visible, all[0]);

        visible.SetActive(false);
        Assert.Null(world.Find("coin"));
        Assert.Null(world.FindWithTag("Coin"));
    }

    [Fact]
    public void A_child_follows_its_parents_position_and_scale_and_keeps_its_place_when_reparented()
    {
        var world = new World();
        Entity parent = world.CreateEntity("parent");
        parent.Position = new Vector3(10f, 5f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        Entity child = world.CreateEntity("child", parent);
        child.LocalPosition = new Vector3(1f, -1f, 0f);

        // The parent's scale stretches the offset before its position is added: 10 + 2 × 1 = 12
        // and 5 + 2 × -1 = 3.
        Assert.Equal(new Vector3(12f, 3f, 0f), child.Position);
        parent.Position = new Vector3(0f, 0f, 0f);
        Assert.Equal(new Vector3(2f, -2f, 0f), child.Position);

        // Detaching keeps the place in the world, (2, -2), not the local offset of (1, -1) it had
        // under the parent.
        child.SetParent(null);
        Assert.Equal(new Vector3(2f, -2f, 0f), child.Position);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
        // Attached again so that the next call would close a loop, and so that KeepAcrossLoads is
        // refused on an entity that has a parent.
        child.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => child.KeepAcrossLoads());
    }

    [Fact]
    public void Each_clone_of_a_template_is_a_fresh_entity_at_its_own_place()
    {
        var world = new World();
        int builds = 0;
        var template = new EntityTemplate("tile", w =>
        {
            builds++;
            Entity e = w.CreateEntity("tile");
            e.Add(new Probe { Label = "tile" });
            return e;
        });

        Entity first = world.Instantiate(template, new Vector3(1f, 2f, 0f));
        Entity second = world.Instantiate(template, new Vector3(-1f, 4f, 0f));

        Assert.Equal(2, builds);
        Assert.NotSame(first, second);
        Assert.NotSame(first.Require<Probe>(), second.Require<Probe>());
        // The build delegate sets no position, so these come from the argument given to
        // Instantiate.
        Assert.Equal((new Vector3(1f, 2f, 0f), new Vector3(-1f, 4f, 0f)), (first.Position, second.Position));
        Assert.True(first.Serial < second.Serial);
    }
}
