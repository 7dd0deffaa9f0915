using Skyhop.Engine.Diagnostics;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Ui;

/// <summary>A one-line text field: takes typed characters and backspace, shows a caret when focused.</summary>
public sealed class TextInput : UiElement
{
    public string Text { get; set; } = "";

    public string Placeholder { get; set; } = "";

    /// <summary>The most characters the field takes, as a reader counts them (an emoji is one).</summary>
    public int MaxLength { get; set; } = 32;

    /// <summary>Accepts only digits (and a leading minus) when set.</summary>
    public bool DigitsOnly { get; set; }

    public int FontSize { get; set; } = 28;

    public bool Focused { get; set; }

    /// <summary>Where the next character goes, from 0 to the text's length.</summary>
    public int Caret { get; set; }

    public Color TextColor { get; set; } = Color.FromRgb(0x1B1B1B);

    public Color Background { get; set; } = Color.FromRgb(0xFFF8EC);

    public void Type(ReadOnlySpan<char> characters)
    {
        for (int i = 0; i < characters.Length; i++)
        {
            // A character beyond the basic plane comes as a pair of halves, which go in together.
            int size = char.IsHighSurrogate(characters[i]) && i + 1 < characters.Length && char.IsLowSurrogate(characters[i + 1]) ? 2 : 1;
            ReadOnlySpan<char> one = characters.Slice(i, size);
            i += size - 1;
            if (char.IsSurrogate(one[0]) && size == 1) continue; // half a character shows as nothing but "�"
            if (DigitsOnly && !char.IsDigit(one[0]) && !(one[0] == '-' && Caret == 0 && !Text.Contains('-'))) continue;
            int at = Math.Clamp(Caret, 0, Text.Length);
            string typed = Text.Insert(at, one.ToString());
            // Accents joining a letter add no character, but a field still holds only so much text.
            if (TextLimit.CharacterCount(typed) > MaxLength || typed.Length > MaxLength * 8) break;
            Text = typed;
            Caret = at + size;
        }
    }

    /// <summary>Removes the whole character before the caret: an emoji or an accented letter goes at once.</summary>
    public void Backspace()
    {
        int at = Math.Clamp(Caret, 0, Text.Length);
        if (at == 0) return;
        int start = 0;
        while (start < at)
        {
            int next = start + System.Globalization.StringInfo.GetNextTextElementLength(Text, start);
            if (next >= at) break;
            start = next;
        }
        Text = Text.Remove(start, at - start);
        Caret = start;
    }
}
