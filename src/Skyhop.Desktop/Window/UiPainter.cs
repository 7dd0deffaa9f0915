using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Ui;
using EngineColor = Skyhop.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Skyhop.Desktop.Window;

/// <summary>
/// Draws the user interface over the world: panels, pictures, labels, buttons and text fields in
/// the order they were made, laid out in 540 x 960 reference units and scaled to the game area;
/// then the immediate-mode labels, which are already in pixels.
/// </summary>
internal sealed class UiPainter
{
    // Zero lets the graphics library give each corner as many segments as its radius needs to stay
    // within half a pixel of the true curve: a small button corner takes three or four instead of ten,
    // which the software renderers rasterise noticeably faster, and looks the same.
    private const int CornerSegments = 0;
    // The focus ring is two rings, white inside a dark one, so it reads on a cream card, a pale sky and a night alike.
    private static readonly EngineColor FocusOutline = new(255, 255, 255);
    private static readonly EngineColor FocusEdge = EngineColor.FromRgb(0x14213D);
    private static readonly EngineColor FieldFocus = EngineColor.FromRgb(0x3D8BFF);
    private static readonly EngineColor DisabledInk = EngineColor.FromRgb(0x4E535C, 230);
    private static readonly EngineColor Placeholder = EngineColor.FromRgb(0x8A8F99);

    private readonly TextureCache _textures;
    private readonly TextPainter _text;
    private readonly DrawTally _draw;

    public UiPainter(TextureCache textures, TextPainter text, DrawTally draw)
    {
        _textures = textures;
        _text = text;
        _draw = draw;
    }

    /// <summary>
    /// The last see-through plain panel over the whole game area (a veil), whose index the drawing
    /// may be given to veil what lies under it instead of filling it; -1 when there is none.
    /// </summary>
    public static int FindVeil(World world, GameArea area)
    {
        float scale = world.Screen.UiScale;
        IReadOnlyList<UiElement> elements = world.Ui.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is not Panel { Visible: true, BackgroundSprite: null, CornerRadius: <= 0f, Background.A: > 0 and < 255 } panel) continue;
            RectF r = ToWindow(panel.Rect, scale, area);
            const float slack = 0.5f;
            if (r.X <= area.X + slack && r.Y <= area.Y + slack && r.Right >= area.X + area.Width - slack && r.Bottom >= area.Y + area.Height - slack) return i;
        }
        return -1;
    }

    /// <summary>Draws the interface; at <paramref name="veil"/>, the veil found by <see cref="FindVeil"/>, the veiled drawing ends instead.</summary>
    public void Draw(World world, GameArea area, int veil = -1, VeilShader? veiling = null)
    {
        float scale = world.Screen.UiScale;
        IReadOnlyList<UiElement> elements = world.Ui.Elements;
        UiElement? focus = world.Ui.KeyboardFocus;
        bool highContrast = world.Prefs.GetInt(Game.Assist.Readability.HighContrastKey) == 1;
        _textFactor = Game.Assist.TextSize.Factor(world.Prefs);
        for (int i = 0; i < elements.Count; i++)
        {
            UiElement element = elements[i];
            if (i == veil)
            {
                veiling?.End();
                continue;
            }
            if (!element.Visible) continue;
            RectF rect = ToWindow(element.Rect, scale, area);
            switch (element)
            {
                case Panel panel: DrawPanel(panel, rect, scale, highContrast); break;
                case UiImage image: DrawImage(image, rect); break;
                case Label label: DrawLabel(label, rect, scale); break;
                case Button button: DrawButton(button, rect, scale, button == focus); break;
                case TextInput field: DrawField(field, rect, scale, world.Clock.UnscaledTime); break;
                case Slider slider: DrawSlider(slider, rect, scale, area, slider == focus); break;
            }
        }
        DrawGui(world.Gui, area);
    }

    private static RectF ToWindow(RectF r, float scale, GameArea area) =>
        new(area.X + r.X * scale, area.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    private void DrawPanel(Panel panel, RectF rect, float scale, bool highContrast)
    {
        if (panel.BackgroundSprite is { } sprite)
        {
            // A clear backdrop colour means "the picture as it is", not an invisible picture.
            EngineColor tint = panel.Background.A == 0 ? EngineColor.White : panel.Background;
            DrawStretched(sprite, rect, tint);
            return;
        }
        EngineColor backing = highContrast ? Game.Assist.Readability.Backing(panel.Background) : panel.Background;
        if (backing.A > 0) FillRounded(rect, panel.CornerRadius * scale, backing);
    }

    private void DrawImage(UiImage image, RectF rect)
    {
        if (image.Color.A == 0) return;
        if (image.Sprite is { } sprite) DrawStretched(sprite, rect, image.Color);
        else _draw.Rectangle(ToRectangle(rect), TextPainter.Convert(image.Color));
    }

    /// <summary>The player's text size for this frame: 1, 1.25 or 1.5.</summary>
    private float _textFactor = 1f;

    private float Fit(string text, RectF box, float size, bool bold) => _text.FitSize(text, box, size, _textFactor, bold);

    private void DrawLabel(Label label, RectF rect, float scale)
    {
        bool bold = label.Font is { Style: FontStyle.Bold };
        // A score changes often: drawn straight from the number, it makes no string and no new layout.
        // Its size is fitted for its widest look, so it does not jump as the number grows.
        if (label.ShowsNumber(out string? prefix, out int number))
            _text.DrawNumber(prefix, number, rect, _text.FitNumberSize(prefix, rect, label.FontSize * scale, _textFactor, bold), label.Align, label.Color, bold, label.Shadow);
        else
            _text.Draw(label, label.Text, rect, Fit(label.Text, rect, label.FontSize * scale, bold), label.Align, label.Color, bold, label.Shadow);
    }

    private void DrawButton(Button button, RectF rect, float scale, bool focused)
    {
        bool pressed = button.State == ButtonState.Pressed;
        bool disabled = button.State == ButtonState.Disabled;
        float depth = Depth(rect, scale);
        float radius = button.CornerRadius * scale;
        EngineColor face = button.CurrentColor;

        if (focused) FocusRing(rect, radius, scale);
        // The darker edge below the face gives the button its thickness; a press pushes the face down onto it.
        FillRounded(rect with { Y = rect.Y + depth, Height = rect.Height - depth }, radius, Darken(face, 0.68f));
        float sink = pressed ? depth * 0.7f : 0f;
        var top = new RectF(rect.X, rect.Y + sink, rect.Width, rect.Height - depth);
        FillRounded(top, radius, face);
        if (!pressed && !disabled)
            FillRounded(new RectF(top.X + radius * 0.6f, top.Y + top.Height * 0.08f, top.Width - radius * 1.2f, top.Height * 0.22f),
                top.Height * 0.11f, new EngineColor(255, 255, 255, 46));

        EngineColor ink = disabled ? DisabledInk : button.TextColor;
        if (button.Icon is { } icon)
        {
            EngineColor tint = disabled ? new EngineColor(170, 170, 170, 200) : EngineColor.White;
            DrawStretched(icon, IconBox(button, icon, top), tint);
        }
        RectF textBox = ButtonTextBox(button, top);
        _text.Draw(button, button.Text, textBox, Fit(button.Text, textBox, button.FontSize * scale, bold: true), TextAlign.Center, ink, bold: true);
    }

    /// <summary>Where a button's icon goes on its face: at the left before a text, in the middle without one.</summary>
    private static RectF IconBox(Button button, Sprite icon, RectF top)
    {
        float side = top.Height * 0.58f;
        Vector2 size = icon.Size;
        float iconWidth = side * (size.Y > 0f ? size.X / size.Y : 1f);
        float x = string.IsNullOrEmpty(button.Text) ? top.X + (top.Width - iconWidth) / 2f : top.X + top.Height * 0.3f;
        return new RectF(x, top.Y + (top.Height - side) / 2f, iconWidth, side);
    }

    /// <summary>The box a button's text is laid out in, on its face (<paramref name="top"/>) and right of its icon.</summary>
    internal static RectF ButtonTextBox(Button button, RectF top)
    {
        if (button.Icon is not { } icon) return top;
        float right = IconBox(button, icon, top).Right + top.Height * 0.15f;
        return new RectF(right, top.Y, top.Right - right - top.Height * 0.3f, top.Height);
    }

    /// <summary>A button's face in window pixels: its rectangle less the edge below it.</summary>
    internal static RectF ButtonFace(RectF rect, float scale) => new(rect.X, rect.Y, rect.Width, rect.Height - Depth(rect, scale));

    /// <summary>How thick a button's edge below its face is drawn.</summary>
    private static float Depth(RectF rect, float scale) => MathF.Max(2f, MathF.Min(7f * scale, rect.Height * 0.12f));

    /// <summary>The box of a slider's caption, left of its track.</summary>
    internal static RectF SliderCaptionBox(RectF rect, RectF track, float scale) => new(rect.X, rect.Y, track.X - rect.X - 8f * scale, rect.Height);

    private void DrawSlider(Slider slider, RectF rect, float scale, GameArea area, bool focused)
    {
        bool disabled = slider.State == ButtonState.Disabled;
        EngineColor ink = disabled ? DisabledInk : slider.TextColor;
        float size = slider.FontSize * scale;
        RectF track = ToWindow(slider.TrackRect, scale, area);
        if (slider.Caption.Length > 0)
        {
            RectF captionBox = SliderCaptionBox(rect, track, scale);
            _text.Draw(slider.Caption, captionBox, Fit(slider.Caption, captionBox, size, bold: true), TextAlign.Left, ink, bold: true);
        }
        _text.Draw(slider.ValueText, new RectF(track.Right + 8f * scale, rect.Y, rect.Right - track.Right - 8f * scale, rect.Height), size,
            TextAlign.Right, ink, bold: false);

        float thickness = MathF.Max(4f, 10f * scale);
        float middle = rect.Y + rect.Height / 2f;
        var groove = new RectF(track.X, middle - thickness / 2f, track.Width, thickness);
        FillRounded(groove, thickness / 2f, slider.TrackColor);
        float handleX = track.X + track.Width * Math.Clamp(slider.NormalizedValue, 0f, 1f);
        FillRounded(groove with { Width = handleX - track.X }, thickness / 2f, disabled ? slider.DisabledColor : slider.FillColor);

        EngineColor handle = slider.State switch
        {
            ButtonState.Hovered => slider.HandleHoverColor,
            ButtonState.Pressed => slider.HandlePressedColor,
            ButtonState.Disabled => slider.DisabledColor,
            _ => slider.HandleColor,
        };
        float radius = MathF.Min(rect.Height * 0.42f, 18f * scale) * (slider.State == ButtonState.Pressed ? 1.12f : 1f);
        var centre = new Vector2(handleX, middle);
        if (focused)
        {
            FocusRing(rect, rect.Height * 0.3f, scale);
            _draw.Circle(centre, radius + MathF.Max(3f, 7f * scale), TextPainter.Convert(FocusEdge));
            _draw.Circle(centre, radius + MathF.Max(2f, 3.5f * scale), TextPainter.Convert(FocusOutline));
        }
        _draw.Circle(centre + new Vector2(0f, MathF.Max(1f, 3f * scale)), radius, TextPainter.Convert(Darken(handle, 0.68f)));
        _draw.Circle(centre, radius, TextPainter.Convert(handle));
    }

    private void DrawField(TextInput field, RectF rect, float scale, float seconds)
    {
        float radius = 10f * scale;
        FillRounded(rect, radius, field.Background);
        OutlineRounded(rect, radius, MathF.Max(1f, (field.Focused ? 3f : 1.5f) * scale),
            field.Focused ? FieldFocus : Darken(field.Background, 0.75f));
        float pad = 12f * scale;
        float size = field.FontSize * scale;
        var box = new RectF(rect.X + pad, rect.Y, rect.Width - pad * 2f, rect.Height);
        if (field.Text.Length > 0) _text.Draw(field.Text, box, size, TextAlign.Left, field.TextColor, bold: false);
        else if (field.Placeholder.Length > 0) _text.Draw(field.Placeholder, box, size, TextAlign.Left, Placeholder, bold: false);

        bool caretShown = field.Focused && seconds % 1f < 0.55f;
        if (!caretShown) return;
        int caret = Math.Clamp(field.Caret, 0, field.Text.Length);
        float x = box.X + _text.MeasureWidth(field.Text.AsSpan(0, caret), size, bold: false) + 1f;
        float height = size * 1.1f;
        _draw.Rectangle(new Rectangle(MathF.Round(x), rect.Y + (rect.Height - height) / 2f, MathF.Max(1f, 2f * scale), height),
            TextPainter.Convert(field.TextColor));
    }

    private void DrawGui(Gui gui, GameArea area)
    {
        ReadOnlySpan<GuiCommand> commands = gui.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly GuiCommand command = ref commands[i];
            var box = new RectF(area.X + command.Rect.X, area.Y + command.Rect.Y, command.Rect.Width, command.Rect.Height);
            bool bold = command.Style == FontStyle.Bold || command.Font is { Style: FontStyle.Bold };
            if (command.StaticText is { } text) _text.Draw(text, box, Fit(text, box, command.FontSize, bold), command.Align, command.Color, bold);
            else _text.DrawNumber(command.Number, box, Fit("00000", box, command.FontSize, bold), command.Align, command.Color, bold);
        }
    }

    private void DrawStretched(Sprite sprite, RectF rect, EngineColor tint)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        TexturePlace place = _textures.Get(sprite.Image);
        _draw.Texture(place.Texture, place.Source, ToRectangle(rect), Vector2.Zero, TextPainter.Convert(tint));
    }

    private void FillRounded(RectF rect, float radius, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0) return;
        float roundness = Roundness(rect, radius);
        if (roundness <= 0f) _draw.Rectangle(ToRectangle(rect), TextPainter.Convert(color));
        else _draw.Rounded(ToRectangle(rect), roundness, CornerSegments, TextPainter.Convert(color));
    }

    private void OutlineRounded(RectF rect, float radius, float thickness, EngineColor color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0) return;
        float roundness = Roundness(rect, radius);
        if (roundness <= 0f) _draw.Outline(ToRectangle(rect), thickness, TextPainter.Convert(color));
        else _draw.RoundedOutline(ToRectangle(rect), roundness, CornerSegments, thickness, TextPainter.Convert(color));
    }

    /// <summary>Raylib's roundness is the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(RectF rect, float radius)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        return radius <= 0f || shorter <= 0f ? 0f : MathF.Min(1f, radius * 2f / shorter);
    }

    /// <summary>The keyboard's mark around a control: a white ring inside a dark one, just outside its edge.</summary>
    private void FocusRing(RectF rect, float radius, float scale)
    {
        float width = MathF.Max(2f, 3f * scale);
        OutlineRounded(Grow(rect, 3f * scale + width), radius + 3f * scale + width, width, FocusEdge);
        OutlineRounded(Grow(rect, 3f * scale), radius + 3f * scale, width, FocusOutline);
    }

    private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);

    private static EngineColor Darken(EngineColor c, float factor) =>
        new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    private static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
