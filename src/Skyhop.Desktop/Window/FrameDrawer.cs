using Raylib_cs;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Draws a finished frame into the window: the bars, the camera's background, the world and the
/// user interface, all clipped to the game area.
/// </summary>
internal sealed class FrameDrawer : IFrameDrawer, IDisposable
{
    private static readonly RlColor Bars = new(10, 12, 20, 255);
    private static readonly Skyhop.Engine.Rendering.Color NoCamera = Skyhop.Engine.Rendering.Color.FromRgb(0x1F2A44);

    private readonly TextureCache _textures = new();
    private readonly DrawTally _draw = new();
    private readonly TextPainter _text;
    private readonly WorldPainter _world;
    private readonly UiPainter _ui;
    private readonly NotePainter _notes;
    private readonly VeilShader _veil = new();
    private bool _disposed;
    private bool _drawnBefore;

    /// <summary>Needs the open window; the fonts may have been started before it opened.</summary>
    public FrameDrawer(FontFaces? fonts = null)
    {
        _draw.Atlas = _textures.Atlas;
        _text = new TextPainter(fonts, _draw);
        _world = new WorldPainter(_textures, _draw);
        _ui = new UiPainter(_textures, _text, _draw);
        _notes = new NotePainter(_text, _draw);
    }

    /// <summary>What the last frame drawn asked of the graphics library.</summary>
    public DrawCounts LastFrame => _draw.LastFrame;

    /// <summary>Where the game goes in the window this frame.</summary>
    public GameArea Area { get; set; } = new(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);

    public bool UsesFallbackFont => _text.IsFallback;

    public void Draw(World world)
    {
        GameArea area = Area;
        // Fill only what no picture covers: the bars around the game, and the game area when no opaque sky does.
        // Without bars nothing can spill out of the game area, and clipping would only cost two more batches.
        bool bars = area.X > 0 || area.Y > 0 || area.Width < Raylib.GetScreenWidth() || area.Height < Raylib.GetScreenHeight();
        Camera? camera = world.MainCamera;
        _draw.BeginFrame();
        try
        {
            // Before the clipping: the backdrop's copy may be made here, and clipping would cut it.
            bool covered = camera is not null && _world.Prepare(world, camera, area, copyBackdrop: _drawnBefore);
            if (bars)
            {
                Raylib.ClearBackground(Bars);
                Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
            }
            // Under a veil over the whole area, everything is drawn veiled and the veil itself costs no fill.
            int veil = UiPainter.FindVeil(world, area);
            if (veil >= 0 && !_veil.Begin(((Skyhop.Engine.Ui.Panel)world.Ui.Elements[veil]).Background)) veil = -1;
            if (!covered) _draw.Rectangle(new Rectangle(area.X, area.Y, area.Width, area.Height), TextPainter.Convert(camera?.BackgroundColor ?? NoCamera));
            if (camera is not null) _world.Draw(camera, area, Game.Assist.Readability.Read(world.Prefs));
            _ui.Draw(world, area, veil, _veil);
            _notes.Draw(world.Notes, world.Screen.UiScale, area);
        }
        finally
        {
            _veil.End();
            if (bars) Raylib.EndScissorMode();
            _textures.EndFrame();
            _draw.EndFrame();
            _drawnBefore = true;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _veil.Dispose();
        _world.Dispose();
        _textures.Dispose();
        _text.Dispose();
    }
}
