using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>Pimsy's button: open once Kobrin's sixth level has been won.</summary>
public sealed class Pimsy_activator : CharacterButtonActivator
{
    public required Button pimsy;

    protected override string CharacterKey => "pimsybuttonison";

    protected override Button CharacterButton => pimsy;
}
