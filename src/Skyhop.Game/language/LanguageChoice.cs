using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Menus;

namespace Skyhop.Game.Language;

/// <summary>
/// The options' language button: it shows the language the game speaks and goes round English,
/// Deutsch and Español. A new language is kept in the store at once and the title is built again
/// in it, with the options open where the player left them.
/// </summary>
public sealed class LanguageChoice : Behaviour
{
    /// <summary>An entity kept through the title's reload, so the rebuilt title opens its options.</summary>
    public const string ReopenMarker = "languageChanged";

    public Button button = null!;

    private bool _checkedReopen;

    protected override void OnStarted() => button.Text = Words.Of(World).Format("Language: {0}", Languages.NativeName(Languages.Read(World.Prefs)));

    protected override void OnFrame()
    {
        if (_checkedReopen) return;
        _checkedReopen = true;
        // The panels hide themselves when they start; by the first frame they have, so the options can open.
        if (World.Find(ReopenMarker) is not { } marker) return;
        marker.Destroy();
        World.Find("optionsButton")?.Get<options_button_popup>()?.Options_menu_pop_up();
    }

    public void Next()
    {
        Languages.Write(World.Prefs, Languages.Next(Languages.Read(World.Prefs)));
        World.Prefs.Save();
        if (World.Find(ReopenMarker) is null) World.CreateEntity(ReopenMarker).KeepAcrossLoads();
        World.Scenes.Load(SceneNumbers.Title);
    }
}
