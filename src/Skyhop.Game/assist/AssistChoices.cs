/*
 * Turns the option buttons' actions into preference writes. Each public method reads the stored
 * values, changes one, writes the result back and ends in Show, which relabels all six buttons. No
 * setting is cached in a field, so the store is the only state, and the buttons must be assigned
 * before OnStarted runs.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Ui;
using Skyhop.Game.Language;

namespace Skyhop.Game.Assist;

/// <summary>
/// The options' assist panel: each button shows its help's state and changes it, kept in the store
/// at once; the next run takes the helps when it starts, the screens follow the look at once.
/// </summary>
public sealed class AssistChoices : Behaviour
{
    public Button speed = null!;
    public Button wideLanding = null!;
    public Button rescue = null!;
    public Button highContrast = null!;
    public Button reducedMotion = null!;
    public Button textSize = null!;

    protected override void OnStarted() => Show(Assists.Read(World.Prefs));

    public void ToggleHighContrast() => ChangeLook(r => r with { HighContrast = !r.HighContrast });

    public void ToggleReducedMotion() => ChangeLook(r => r with { ReducedMotion = !r.ReducedMotion });

    public void NextTextSize()
    {
        // Percent turns a size not offered into 100 before Next steps on: a stored 110 becomes
        // 125, and 150 wraps to 100.
        World.Prefs.SetInt(TextSize.Key, TextSize.Next(TextSize.Percent(World.Prefs)));
        Show(Assists.Read(World.Prefs));
    }

    private void ChangeLook(Func<Readability, Readability> change)
    {
        change(Readability.Read(World.Prefs)).WriteTo(World.Prefs);
        Show(Assists.Read(World.Prefs));
    }

    public void NextSpeed() => Change(a => a with { SpeedPercent = Assists.NextSpeed(a.SpeedPercent) });

    public void ToggleWideLanding() => Change(a => a with { WideLanding = !a.WideLanding });

    public void ToggleRescue() => Change(a => a with { FirstFallRescue = !a.FirstFallRescue });

    private void Change(Func<Assists, Assists> change)
    {
        // Read replaces a speed not offered with 100, so toggling either other help also writes
        // that 100 back.
        Assists changed = change(Assists.Read(World.Prefs));
        changed.WriteTo(World.Prefs);
        Show(changed);
    }

    /// <summary>
    /// Only the helps are passed in; look and text size are read from the store, so write them
    /// before calling.
    /// </summary>
    private void Show(Assists assists)
    {
        Words words = Words.Of(World);
        speed.Text = words.Format("Game speed: {0}%", assists.SpeedPercent);
        // The whole English text is the translation key; reworded here alone, it would show in
        // English.
        wideLanding.Text = words[assists.WideLanding ? "Wide landing: on" : "Wide landing: off"];
        rescue.Text = words[assists.FirstFallRescue ? "No floor on the first fall: on" : "No floor on the first fall: off"];
        Readability look = Readability.Read(World.Prefs);
        highContrast.Text = words[look.HighContrast ? "High contrast: on" : "High contrast: off"];
        reducedMotion.Text = words[look.ReducedMotion ? "Less motion: on" : "Less motion: off"];
        textSize.Text = words.Format("Text size: {0}%", TextSize.Percent(World.Prefs));
    }
}
