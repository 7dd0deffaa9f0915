using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Menus;

/// <summary>
/// Plays a menu fade on a panel: once its animator enters "Fade", the panel's backdrop goes from
/// clear to <see cref="color"/> over the clip's length.
/// </summary>
public sealed class FadeVeil : Behaviour
{
    public const string FadeState = "Fade";

    public required AnimationClip clip;
    public Color color = Color.Black;

    private Animator animator = null!;
    private Panel panel = null!;

    protected override void OnCreated()
    {
        animator = Entity.Require<Animator>();
        panel = Entity.Require<Panel>();
        panel.Background = Color.Clear;
    }

    protected override void OnFrame()
    {
        if (animator.State != FadeState) return;
        float t = clip.Length > 0f ? Math.Clamp(animator.StateTime / clip.Length, 0f, 1f) : 1f;
        // With less motion the fade eases in and out instead of starting at full pace.
        if (World.Prefs.GetInt(Assist.Readability.ReducedMotionKey) == 1) t = t * t * (3f - 2f * t);
        panel.Background = color.WithAlpha((byte)MathF.Round(color.A * t));
        panel.BlocksPointer = true; // no second click while the screen fades out
    }

    /// <summary>An animator whose "fade" trigger starts the fade.</summary>
    public static Animator Animator() => new Animator().AddState(FadeState, AnimationMotion.None).AddTrigger("fade", FadeState);
}
