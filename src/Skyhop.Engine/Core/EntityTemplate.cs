using System.Numerics;

namespace Skyhop.Engine.Core;

/// <summary>
/// A stored entity that is cloned at run time: a function that builds a fresh entity with its
/// components and wiring. Cloning calls it; the clone's hooks run once it is fully built and placed.
/// </summary>
public sealed class EntityTemplate
{
    private readonly Func<World, Entity> _build;

    public EntityTemplate(string name, Func<World, Entity> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public Entity Clone(World world, Vector3 position)
    {
        world.Lifecycle.BeginBuild();
        Entity entity;
        try
        {
            entity = _build(world);
            entity.Position = position;
        }
        finally
        {
            world.Lifecycle.EndBuild();
        }
        return entity;
    }
}
