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

    /// <summary>
    /// Whether a gamepad can write into the field, having no keys to type with: while it has the
    /// focus, the d-pad's Up / Down change the letter before the caret, Right adds a letter and
    /// Left takes one away, instead of moving to the next item.
    /// </summary>
    public bool PadLetters { get; set; }

    /// <summary>The letters a pad goes through, in order; Up goes forward, Down back, round at either end.</summary>
    public const string PadAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>Turns the letter before the caret <paramref name="step"/> places along <see cref="PadAlphabet"/>; with none there, adds one.</summary>
    public void ChangeLetter(int step)
    {
        int at = Math.Clamp(Caret, 0, Text.Length);
        if (at == 0 || char.IsSurrogate(Text[at - 1]))
        {
            AddLetter();
            return;
        }
        int index = PadAlphabet.IndexOf(Text[at - 1]);
        // A letter from the keyboard that the pad does not go through starts again from A.
        int next = index < 0 ? 0 : ((index + step) % PadAlphabet.Length + PadAlphabet.Length) % PadAlphabet.Length;
        Text = string.Concat(Text.AsSpan(0, at - 1), PadAlphabet.AsSpan(next, 1), Text.AsSpan(at));
    }

    /// <summary>Adds a letter at the caret for the pad to change: a capital at the start, else one in the case of the letter before.</summary>
    public void AddLetter()
    {
        int at = Math.Clamp(Caret, 0, Text.Length);
        bool small = at > 0 && char.IsLower(Text[at - 1]);
        Type(small ? "a" : "A");
    }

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
