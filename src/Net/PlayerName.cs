using System.Globalization;
using System.Text;

namespace Prattfeld.Net;

/// <summary>
/// A name a guest gives itself, as the host shows it on the controls card and in the room.
/// It comes from outside, so only what draws as plain text stays: no control or format
/// characters (which could turn the card's text around or hide in it), at most two marks on
/// a letter, single spaces, and at most <see cref="MaxLetters"/> letters.
/// </summary>
public static class PlayerName
{
    public const int MaxLetters = 16;
    private const int MaxMarks = 2;

    public static string Clean(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var sb = new StringBuilder(Math.Min(s.Length, MaxLetters * 2));
        int letters = 0, marks = 0;
        bool space = false;
        foreach (var r in s.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(r);
            // Half a surrogate pair reads as the replacement character: it goes too.
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                || r == Rune.ReplacementChar) continue;
            if (Rune.IsWhiteSpace(r)) { space = sb.Length > 0; continue; }
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (letters == 0 || ++marks > MaxMarks) continue;
                sb.Append(r.ToString());
                continue;
            }
            if (letters + (space ? 1 : 0) >= MaxLetters) break;
            if (space) { sb.Append(' '); letters++; space = false; }
            sb.Append(r.ToString());
            letters++;
            marks = 0;
        }
        return sb.ToString();
    }

    /// <summary>What the host calls a guest that gave no name: by the seat it plays, else by its place in the room.</summary>
    public static string Default(int seat, int guestNumber) => seat > 0 ? $"Player {seat}" : $"Guest {guestNumber}";
}
