using System.Reflection;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.Support;

/// <summary>
/// Finds the game's behaviours and panels left without a reference they cannot work without: a
/// public field declared not-null (a required member, or one a scene sets once the other side
/// exists) that is still null. Such a field would fail only when the player reached it.
/// </summary>
internal static class Wiring
{
    private static readonly Assembly GameCode = typeof(SkyhopGame).Assembly;

    /// <summary>"entity/Type.field" for every unset reference in the world's entities, active or not.</summary>
    public static List<string> Unset(World world)
    {
        var unset = new List<string>();
        var nullability = new NullabilityInfoContext();
        foreach (Entity entity in world.Entities)
        {
            if (entity.IsDestroyed) continue;
            foreach (Component component in entity.Components)
            {
                Type type = component.GetType();
                if (type.Assembly != GameCode) continue;
                foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (field.FieldType.IsValueType || field.GetValue(component) is not null) continue;
                    if (nullability.Create(field).ReadState == NullabilityState.NotNull)
                        unset.Add($"{entity.Name}/{field.DeclaringType!.Name}.{field.Name}");
                }
            }
        }
        return unset;
    }
}
