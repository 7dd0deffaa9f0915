/*
 * Gives each character's button its own method, which loads that character's grid by a
 * SceneNumbers constant and then writes a log line. The methods share no state and don't call each
 * other, so changing one character's target leaves the others alone.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Game.Navigation;

/// <summary>The character-selection buttons: each opens its character's level grid.</summary>
public sealed class tezar_manager : Behaviour
{
    public void Tezarmanageropener()
    {
        World.Scenes.Load(SceneNumbers.TezarLevels);
        World.Log.Write("Tezar manager is opener....");
    }

    public void Olvanemanageropener()
    {
        World.Scenes.Load(SceneNumbers.OlvaneLevels);
        World.Log.Write("Olvane manager is opener ....");
    }

    public void Pimsymanageropener()
    {
        World.Scenes.Load(SceneNumbers.PimsyLevels);
        World.Log.Write("Pimsy manager is opener ....");
    }

    public void Kobrinmanageropener()
    {
        World.Scenes.Load(SceneNumbers.KobrinLevels);
        World.Log.Write("Kobrin manager is opener....");
    }
}
