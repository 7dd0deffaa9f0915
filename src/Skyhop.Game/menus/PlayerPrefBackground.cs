using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Game.Menus;

/// <summary>Gives the camera the background of the side voted for: red for Zubo, blue for Welmar.</summary>
public sealed class PlayerPrefBackground : Behaviour
{
    public required Camera mainCamera;

    protected override void OnStarted()
    {
        if (!World.Prefs.HasKey(Allegiance.VoteKey)) return;
        switch (World.Prefs.GetString(Allegiance.VoteKey))
        {
            case "Zubo": mainCamera.BackgroundColor = new Color(255, 0, 0); break;
            case "Welmar": mainCamera.BackgroundColor = new Color(0, 0, 255); break;
        }
    }
}
