using Skyhop.Engine.Core;

namespace Skyhop.Game;

/// <summary>Finding a scene's one behaviour of a kind (its run manager, its finish line) by type.</summary>
internal static class WorldSearch
{
    public static T? First<T>(World world) where T : class
    {
        IReadOnlyList<Entity> entities = world.Entities;
        for (int i = 0; i < entities.Count; i++)
            if (entities[i].Get<T>() is { } found) return found;
        return null;
    }
}
