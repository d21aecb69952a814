using System.Globalization;

namespace Tovenrik.Services.Recording;

/// <summary>The start of a text that may be long, for messages and refusal records that must not carry it whole.</summary>
public static class Excerpt
{
    /// <summary>Characters of a text that a message quotes.</summary>
    public const int MessageLength = 40;

    /// <summary>
    /// <paramref name="text"/> when it has at most <paramref name="length"/> characters; otherwise its first
    /// <paramref name="length"/> characters, "…" and its length ("abcd… (52,428,800 characters)"). Null reads as empty.
    /// </summary>
    public static string Of(string? text, int length = MessageLength)
    {
        if (text is null)
        {
            return string.Empty;
        }

        if (text.Length <= length)
        {
            return text;
        }

        // Never cut a surrogate pair in two.
        var cut = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, cut)}… ({text.Length:N0} characters)");
    }
}
