using System.Reflection;
using System.Text;

namespace Prattfeld.Frontend;

/// <summary>
/// The game's own texts in the eleven languages, keyed by their English form. Every label
/// passes through <see cref="Localize"/>, so screen code writes English and the player reads
/// their language. Numbers in a text are kept as they are ("3 pts" is "{0} pts"), and a text
/// that frames another ("NEXT UP: {s}") translates both parts. Stored and logged texts never
/// pass through here: only what a label shows.
/// </summary>
public static class Translations
{
    public const string ResourceName = "Prattfeld.Frontend.Translations.tsv";
    private const int English = 1;
    private const int CacheLimit = 4096;

    // The file's columns after English, as indexes of the language order; set before the table loads.
    private static readonly int[] FileOrder = [0, 2, 3, 4, 5, 6, 7, 8, 9, 10];
    private static readonly Dictionary<string, string[]> table = Load();
    private static readonly List<(string head, string tail, string key)> frames = Frames();

    // The language belongs to its runtime: two runtimes on one thread may show two languages,
    // and one made after another starts in English. Stored as index + 1 so that the zero of a
    // fresh runtime means English, not Russian.
    private sealed class LanguageState
    {
        public int CurrentPlusOne;
        public Dictionary<string, string>? Cache;
    }

    private static LanguageState? State => Engine.GameRuntime.HasCurrent ? Engine.RuntimeLocal<LanguageState>.Of(Engine.GameRuntime.Current) : null;

    [ThreadStatic] private static StringBuilder? builder;

    /// <summary>Every entry: English, then the eleven languages in <see cref="Languages.Names"/> order.</summary>
    public static IReadOnlyDictionary<string, string[]> Table => table;

    /// <summary>Index of the language labels are shown in on this thread (English until told).</summary>
    public static int Current => State is { CurrentPlusOne: > 0 } s ? s.CurrentPlusOne - 1 : English;

    /// <summary>Shows labels in the named language from now on; an unknown name means English.</summary>
    public static void Use(string? language)
    {
        int i = Languages.IndexOf(language);
        int next = i < 0 ? English : i;
        var state = State;
        if (state == null || next + 1 == state.CurrentPlusOne) return;
        state.CurrentPlusOne = next + 1;
        state.Cache?.Clear();
    }

    /// <summary>The text in the current language, or the text itself when it has no entry.</summary>
    public static string Localize(string text)
    {
        var state = State;
        int lang = state is { CurrentPlusOne: > 0 } ? state.CurrentPlusOne - 1 : English;
        if (lang == English) return ShownInEnglish(text);
        if (state == null || !HasLetter(text)) return text;
        var cache = state.Cache ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (cache.TryGetValue(text, out var hit)) return hit;
        var result = Translate(text, lang);
        if (cache.Count >= CacheLimit) cache.Clear();
        cache[text] = result;
        return result;
    }

    // Texts the game sets in a form no English reader should see; the left side stays what the
    // game stores and compares, the right side is what the label shows.
    private static readonly (string pattern, string shown, string tail)[] EnglishFixes =
    [
        ("{0}coins", "{0} coins", "coins"),
        ("Whether it costs{0}coins pieces to buy it?", "Buy it for {0} coins?", "coins pieces to buy it?"),
    ];

    private static string ShownInEnglish(string text)
    {
        foreach (var (pattern, shown, tail) in EnglishFixes)
        {
            if (!text.EndsWith(tail, StringComparison.Ordinal)) continue;
            var head = pattern[..pattern.IndexOf("{0}", StringComparison.Ordinal)];
            if (!text.StartsWith(head, StringComparison.Ordinal)) continue;
            var number = text[head.Length..^tail.Length];
            if (number.Length > 0 && IsNumber(number)) return shown.Replace("{0}", number, StringComparison.Ordinal);
        }
        return text;
    }

    private static bool IsNumber(string s)
    {
        foreach (char c in s) if (!char.IsAsciiDigit(c) && c != '-') return false;
        return true;
    }

    /// <summary>
    /// Shows an already built label in the current language: it is set again from the text
    /// the game gave it, so a language picked in settings gives the very screen a fresh start
    /// in that language would.
    /// </summary>
    public static void Relocalize(Engine.Label label) => label.Text = label.SourceText;

    private static string Translate(string text, int lang)
    {
        if (table.TryGetValue(text, out var row)) return row[lang];
        var numbered = WithNumbers(text, lang);
        if (numbered != null) return numbered;
        foreach (var (head, tail, key) in frames)
        {
            if (text.Length <= head.Length + tail.Length || !text.StartsWith(head, StringComparison.Ordinal) || !text.EndsWith(tail, StringComparison.Ordinal)) continue;
            var inner = text.Substring(head.Length, text.Length - head.Length - tail.Length);
            return table[key][lang].Replace("{s}", Joined(inner, lang), StringComparison.Ordinal);
        }
        return text;
    }

    // "RED & BLUE" translates name by name.
    private static string Joined(string inner, int lang)
    {
        if (!inner.Contains(" & ", StringComparison.Ordinal)) return Translate(inner, lang);
        var parts = inner.Split(" & ");
        for (int i = 0; i < parts.Length; i++) parts[i] = Translate(parts[i], lang);
        return string.Join(" & ", parts);
    }

    // "12 pts" looks up "{0} pts" and puts the 12 back.
    private static string? WithNumbers(string text, int lang)
    {
        var sb = builder ??= new StringBuilder();
        sb.Clear();
        var numbers = new List<string>(2);
        for (int i = 0; i < text.Length;)
        {
            bool negative = text[i] == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]) && (i == 0 || text[i - 1] == ' ');
            if (negative || char.IsAsciiDigit(text[i]))
            {
                int start = i;
                if (negative) i++;
                while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                sb.Append('{').Append(numbers.Count).Append('}');
                numbers.Add(text[start..i]);
            }
            else sb.Append(text[i++]);
        }
        if (numbers.Count == 0) return null;
        var key = sb.ToString();
        if (!table.TryGetValue(key, out var row)) return null;
        var result = row[lang];
        for (int n = 0; n < numbers.Count; n++) result = result.Replace("{" + n + "}", numbers[n], StringComparison.Ordinal);
        return result;
    }

    private static bool HasLetter(string s)
    {
        foreach (char c in s) if (char.IsLetter(c)) return true;
        return false;
    }

    private static List<(string, string, string)> Frames()
    {
        var list = new List<(string, string, string)>();
        foreach (var key in table.Keys)
        {
            int at = key.IndexOf("{s}", StringComparison.Ordinal);
            if (at >= 0) list.Add((key[..at], key[(at + 3)..], key));
        }
        return list;
    }

    private static Dictionary<string, string[]> Load()
    {
        var rows = new Dictionary<string, string[]>(StringComparer.Ordinal);
        // The menu tables that labels already carry are part of the one table.
        foreach (var f in typeof(Texts).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is string[] t && t.Length == Languages.Names.Length) rows[t[English]] = t;
        using var stream = typeof(Translations).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("The translation table is missing from the build.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            // English first in the file since it is the key; the row is stored in language order.
            var row = new string[Languages.Names.Length];
            for (int i = 0; i < row.Length; i++) row[i] = "";
            row[English] = Unescape(cells[0]);
            for (int c = 1; c < cells.Length && c - 1 < FileOrder.Length; c++) row[FileOrder[c - 1]] = Unescape(cells[c]);
            rows[row[English]] = row;
        }
        return rows;
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n", StringComparison.Ordinal).Trim();
}
