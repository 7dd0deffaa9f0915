using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>Kobrin's button: open once Olvane's sixth level has been won.</summary>
public sealed class Kobrin_activator : CharacterButtonActivator
{
    public required Button kobrin;

    protected override string CharacterKey => "kobrinbuttonison";

    protected override Button CharacterButton => kobrin;
}
