using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>Olvane's button: open once Tezar's sixth level has been won.</summary>
public sealed class olvane_activater : CharacterButtonActivator
{
    public required Button olvane;

    protected override string CharacterKey => "olvanebuttonison";

    protected override Button CharacterButton => olvane;

    protected override void OnFrame()
    {
        World.Log.Write("At least script is working....");
        base.OnFrame();
    }
}
