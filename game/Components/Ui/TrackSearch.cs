using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Assets.Scripts.So;
using Quelvar.Platform.Timing;

namespace Assets.Scripts.Components.Ui;

/// <summary>
/// The text typed to find a track, and the match of a track against it. Both sides are compared
/// folded: lower case, accents and other combining marks taken off, spaces and punctuation left out,
/// so "beyonce" finds "Beyoncé", "acdc" finds "AC/DC", and any script compares letter for letter.
/// Space presses the focused control, so words are typed together ("daftpunk").
/// </summary>
public sealed class TrackSearch
{
    private const int MaxLength = 64;

    // A track's folded title and author, made once per track asset and shared by every search.
    private static readonly ConditionalWeakTable<TrackSo, string> folded = new();
    private readonly StringBuilder text = new();
    private string textShown = string.Empty;
    private string query = string.Empty;

    /// <summary>The text as typed.</summary>
    public string Text => textShown;

    /// <summary>The frame in which an erase last took a character off.</summary>
    public int ErasedFrame { get; private set; } = -1;

    /// <summary>Takes this frame's typing; true when the text changed.</summary>
    public bool Read(ReadOnlySpan<char> typed, int erases)
    {
        var changed = false;
        for (var i = 0; i < erases && text.Length > 0; i++)
        {
            // A character outside the basic plane is two UTF-16 units; both go.
            var cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
            text.Length -= cut;
            changed = true;
            ErasedFrame = Time.FrameCount;
        }

        foreach (var character in typed)
        {
            if (text.Length >= MaxLength || char.IsControl(character) || char.IsWhiteSpace(character)) continue;
            text.Append(character);
            changed = true;
        }

        if (!changed) return false;
        textShown = text.ToString();
        query = Fold(textShown);
        return true;
    }

    public void Clear()
    {
        text.Clear();
        textShown = string.Empty;
        query = string.Empty;
    }

    public bool Matches(TrackSo track) => query.Length == 0 || Key(track).Contains(query, StringComparison.Ordinal);

    /// <summary>
    /// The folded title and author of <paramref name="track"/>; made on first use, so whoever makes
    /// a large list of tracks makes them there (on a worker) and the first key typed finds them ready.
    /// </summary>
    public static string Key(TrackSo track) => folded.GetValue(track, t => Fold(t.TrackName + " " + (t.IsAuthorUnknown ? string.Empty : t.Author)));

    internal static string Fold(string value)
    {
        string decomposed;
        try
        {
            decomposed = value.Normalize(NormalizationForm.FormKD);
        }
        catch (ArgumentException)
        {
            // Text with a broken surrogate pair cannot be normalised; it is compared as it stands.
            decomposed = value;
        }

        var result = new StringBuilder(decomposed.Length);
        Span<char> lower = stackalloc char[2];
        foreach (var rune in decomposed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) continue;
            if (!Rune.IsLetterOrDigit(rune) && category is not (UnicodeCategory.OtherSymbol or UnicodeCategory.MathSymbol)) continue;
            result.Append(lower[..Rune.ToLowerInvariant(rune).EncodeToUtf16(lower)]);
        }

        return result.ToString();
    }
}
