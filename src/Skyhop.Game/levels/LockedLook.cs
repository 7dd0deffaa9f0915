using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;

namespace Skyhop.Game.Levels;

/// <summary>
/// Makes a locked button look locked: while it cannot be clicked its lock and its hint of what
/// opens it show and its picture is dimmed; once it opens they give way to its open look.
/// </summary>
public sealed class LockedLook : Behaviour
{
    public required Button button;
    public Entity? lockedMark;
    public Entity? openMark;
    public UiImage? picture;
    public Color lockedTint = Color.FromRgb(0x6A6680);

    protected override void OnStarted() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        bool locked = !button.Clickable;
        lockedMark?.SetActive(locked);
        openMark?.SetActive(!locked);
        if (picture is not null) picture.Color = locked ? lockedTint : Color.White;
    }
}
