using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Draws the world through the main camera: every visible sprite and particle effect, lowest sort
/// order first and, within one sort order, in the order they were made.
/// </summary>
internal sealed class WorldPainter : IDisposable
{
    private readonly TextureCache _textures;
    private readonly DrawTally _draw;
    private readonly BackdropCopy _backdrop = new();
    private Item[] _items = new Item[256];
    private bool _backdropCopied;

    public WorldPainter(TextureCache textures, DrawTally draw)
    {
        _textures = textures;
        _draw = draw;
    }

    public void Dispose() => _backdrop.Dispose();

    private struct Item
    {
        public int SortOrder;
        public long Serial;
        public int Index;
        public SpriteRenderer? Renderer;
        public ParticleEffect? Effect;
    }

    // Cached once: sorting with a comparer object would make a new delegate every frame.
    private static readonly Comparison<Item> ByDrawOrder = CompareDrawOrder;

    /// <summary>Sort order, then the entity's creation, then the list position: a total order, so the sort is stable.</summary>
    private static int CompareDrawOrder(Item a, Item b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder ? -1 : 1;
        if (a.Serial != b.Serial) return a.Serial < b.Serial ? -1 : 1;
        return a.Index.CompareTo(b.Index);
    }

    private int _count;

    /// <summary>
    /// Gathers and orders this frame's sprites and effects, and readies the backdrop's copy at the
    /// area's size; true when the backmost of them is an opaque picture over the whole game area,
    /// so nothing needs filling underneath. Called before any clipping of the frame.
    /// </summary>
    /// <param name="copyBackdrop">
    /// False draws the backdrop as it is this frame. The window's first frame does: making the copy
    /// asks a software renderer for a drawing state of its own, compiled on the spot, which would
    /// hold the first picture back by several milliseconds; the next frame makes it.
    /// </param>
    public bool Prepare(World world, Camera camera, GameArea area, bool copyBackdrop = true)
    {
        _count = Collect(world);
        _items.AsSpan(0, _count).Sort(ByDrawOrder);
        _backdropCopied = false;
        if (_count == 0 || _items[0].Renderer is not { } back) return false;
        if (IsBackdrop(back, camera, area))
        {
            Skyhop.Engine.Rendering.Image image = back.Sprite!.Image;
            TexturePlace place = _textures.Get(image);
            // A picture already at the area's size is drawn as it is.
            if (copyBackdrop && (image.Width != area.Width || image.Height != area.Height))
            {
                _backdrop.Prepare(image, place, area.Width, area.Height, _draw);
                _backdropCopied = _backdrop.Holds(image, area.Width, area.Height);
            }
        }
        return Covers(back, camera, area);
    }

    /// <summary>Draws what <see cref="Prepare"/> gathered.</summary>
    public void Draw(Camera camera, GameArea area, Game.Assist.Readability look = default)
    {
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        var origin = new Vector2(area.X, area.Y);
        for (int i = 0; i < _count; i++)
        {
            ref Item item = ref _items[i];
            if (i == 0 && _backdropCopied) _backdrop.Draw(area.X, area.Y, TextPainter.Convert(item.Renderer!.Color), _draw);
            else if (item.Renderer is { } renderer) DrawSprite(renderer, camera, origin, pixelsPerUnit, area, look.HighContrast);
            else if (item.Effect is { } effect) DrawParticles(effect, camera, origin, pixelsPerUnit, look.ReducedMotion ? Game.Assist.Readability.ReducedParticleStep : 1);
            item = default; // let go of the references until the next frame
        }
        _count = 0;
    }

    /// <summary>Whether a sprite hides the whole game area: fully opaque, untinted by alpha, and covering it edge to edge.</summary>
    public static bool Covers(SpriteRenderer renderer, Camera camera, GameArea area)
    {
        if (renderer.Sprite is not { } sprite || renderer.Color.A != 255 || !sprite.Image.IsOpaque) return false;
        (float left, float top, float width, float height) = ScreenBox(renderer, camera);
        // Half a pixel of slack: the sky is sized to the view, give or take rounding.
        const float slack = 0.5f;
        return left <= slack && left + width >= area.Width - slack && top <= slack && top + height >= area.Height - slack;
    }

    /// <summary>Whether a sprite is drawn unflipped exactly over the game area's pixels, edge to edge: a backdrop, whatever its opacity.</summary>
    public static bool IsBackdrop(SpriteRenderer renderer, Camera camera, GameArea area)
    {
        if (renderer.Sprite is null || renderer.FlipX || renderer.Entity.WorldScale is { X: < 0f } or { Y: < 0f }) return false;
        (float left, float top, float width, float height) = ScreenBox(renderer, camera);
        // A hundredth of a pixel is far below what filtering can show.
        const float slack = 0.01f;
        return MathF.Abs(left) <= slack && MathF.Abs(top) <= slack && MathF.Abs(width - area.Width) <= slack && MathF.Abs(height - area.Height) <= slack;
    }

    /// <summary>Where a sprite lands in the game area, in pixels: its left and top edges and its size.</summary>
    private static (float Left, float Top, float Width, float Height) ScreenBox(SpriteRenderer renderer, Camera camera)
    {
        Vector3 scale = renderer.Entity.WorldScale;
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        float width = renderer.Sprite!.Size.X * MathF.Abs(scale.X) * pixelsPerUnit;
        float height = renderer.Sprite.Size.Y * MathF.Abs(scale.Y) * pixelsPerUnit;
        Vector2 centre = camera.WorldToScreenPoint(renderer.Entity.Position);
        return (centre.X - width / 2f, centre.Y - height / 2f, width, height);
    }

    private int Collect(World world)
    {
        IReadOnlyList<SpriteRenderer> renderers = world.Renderers;
        IReadOnlyList<ParticleEffect> effects = world.ParticleEffects;
        int needed = renderers.Count + effects.Count;
        if (_items.Length < needed) _items = new Item[Math.Max(needed, _items.Length * 2)];
        int count = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            SpriteRenderer r = renderers[i];
            if (!r.Visible || r.Sprite is null || r.Color.A == 0 || !r.Entity.ActiveInHierarchy) continue;
            _items[count++] = new Item { SortOrder = r.SortOrder, Serial = r.Entity.Serial, Index = i, Renderer = r };
        }
        for (int i = 0; i < effects.Count; i++)
        {
            ParticleEffect e = effects[i];
            if (e.Particles.Length == 0 || !e.Entity.ActiveInHierarchy) continue;
            _items[count++] = new Item { SortOrder = e.SortOrder, Serial = e.Entity.Serial, Index = renderers.Count + i, Effect = e };
        }
        return count;
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera, Vector2 origin, float pixelsPerUnit, GameArea area, bool highContrast)
    {
        Sprite sprite = renderer.Sprite!;
        Vector3 scale = renderer.Entity.WorldScale;
        Vector2 size = sprite.Size;
        float width = size.X * MathF.Abs(scale.X) * pixelsPerUnit;
        float height = size.Y * MathF.Abs(scale.Y) * pixelsPerUnit;
        if (width <= 0f || height <= 0f) return;
        Vector2 centre = camera.WorldToScreenPoint(renderer.Entity.Position) + origin;
        // Off-screen sprites cost nothing.
        if (centre.X + width / 2f < area.X || centre.X - width / 2f > area.X + area.Width
            || centre.Y + height / 2f < area.Y || centre.Y - height / 2f > area.Y + area.Height) return;

        TexturePlace place = _textures.Get(sprite.Image);
        bool flipX = renderer.FlipX ^ (scale.X < 0f);
        bool flipY = scale.Y < 0f;
        Rectangle source = place.Source;
        if (flipX) source.Width = -source.Width;
        if (flipY) source.Height = -source.Height;
        var destination = new Rectangle(centre.X, centre.Y, width, height);
        var pivot = new Vector2(width / 2f, height / 2f);
        if (highContrast && Game.Assist.Readability.IsPlayThing(renderer.Entity.Tag))
        {
            // A dark rim that follows the picture's own shape: its silhouette, drawn a little off each way underneath.
            float rim = MathF.Max(2f, pixelsPerUnit * 0.035f);
            var ink = new Raylib_cs.Color(16, 16, 28, (int)renderer.Color.A);
            for (int side = 0; side < 8; side++)
            {
                float angle = side * MathF.PI / 4f;
                var shifted = destination with { X = destination.X + MathF.Cos(angle) * rim, Y = destination.Y + MathF.Sin(angle) * rim };
                _draw.Texture(place.Texture, source, shifted, pivot, ink);
            }
        }
        _draw.Texture(place.Texture, source, destination, pivot, TextPainter.Convert(renderer.Color));
    }

    private void DrawParticles(ParticleEffect effect, Camera camera, Vector2 origin, float pixelsPerUnit, int step)
    {
        ReadOnlySpan<Particle> particles = effect.Particles;
        // Fewer particles are only drawn fewer: the effect itself, and the game's draws, stay as they are.
        for (int i = 0; i < particles.Length; i += step)
        {
            ref readonly Particle p = ref particles[i];
            Skyhop.Engine.Rendering.Color color = effect.ColorAt(p);
            if (color.A == 0) continue;
            float side = MathF.Max(1f, p.Size * pixelsPerUnit);
            Vector2 centre = camera.WorldToScreenPoint(new Vector3(p.Position, 0f)) + origin;
            _draw.Rectangle(new Rectangle(centre.X - side / 2f, centre.Y - side / 2f, side, side), TextPainter.Convert(color));
        }
    }
}
