namespace Vumo;

/// <summary>Small rules for laying out the game's short labels.</summary>
public static class Typography
{
    /// <summary>
    /// Binds every one-letter word to the word after it with a no-break space, so that a wrapped label never ends a
    /// line on a lone preposition ("с", "в", "a").
    /// </summary>
    public static string KeepShortWordsWithNext(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (chars[i] != ' ' || i == 0) continue;
            bool single = char.IsLetter(chars[i - 1]) && (i < 2 || chars[i - 2] == ' ' || chars[i - 2] == '\u00A0');
            if (single && i + 1 < chars.Length && chars[i + 1] != ' ') chars[i] = '\u00A0';
        }
        return new string(chars);
    }
}
