namespace Skyhop.Engine.Input;

/// <summary>
/// Something that plays the game by feeding input, exactly as a device would: an automatic
/// player, or a scripted test. The host calls it before each frame.
/// </summary>
public interface IInputSource
{
    void Feed(Core.World world);
}
