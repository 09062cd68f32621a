/*
 * Checks the translation table, the way labels use it, the choice of language at start, and the
 * finished screens. The table test looks for gaps in the data itself, while the label test sets an
 * English text and reads back the translated one. The last test loads scene after scene in
 * Japanese and collects any Latin text still showing, with Names, Latin and OnlyNames deciding
 * what may stay. Names and Latin also serve the table test, so a change to either moves both.
 */
using System.Text.RegularExpressions;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Tests.Support;
using Xunit;

namespace Prattfeld.Tests.Frontend;

public class TranslationTests
{
    /// <summary>
    /// Matches a single digit or the letter s in braces, such as {0} or {s}.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{(\d|s)\}");

    [Fact]
    public void Every_text_has_all_eleven_languages_with_its_placeholders()
    {
        // Faults are gathered rather than asserted one by one, so a single run reports every bad
        // row.
        var faults = new List<string>();
        foreach (var (english, row) in Translations.Table)
        {
            // A row of the wrong length is skipped after it is reported, because the loop below
            // uses one index for both the row and Languages.Names.
            if (row.Length != Languages.Names.Length) { faults.Add($"{english}: {row.Length} columns"); continue; }
            // Sorting lets a translation put its placeholders in another order. Repeats still
            // count: {0} {1} matches {1} {0}, but not {0} {0} {1}.
            var wanted = Placeholder.Matches(english).Select(m => m.Value).OrderBy(x => x).ToArray();
            // A row that is English in every column is a text nobody translated yet.
            if (Latin.IsMatch(english) && !Names.Contains(english) && row.All(t => t == english)) faults.Add($"{english}: only English");
            for (int i = 0; i < row.Length; i++)
            {
                if (string.IsNullOrWhiteSpace(row[i])) faults.Add($"{english}: no {Languages.Names[i]}");
                var got = Placeholder.Matches(row[i]).Select(m => m.Value).OrderBy(x => x).ToArray();
                if (!wanted.SequenceEqual(got)) faults.Add($"{english}: {Languages.Names[i]} has {string.Join(",", got)}");
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>
    /// Beyond plain entries, the cases cover a number inside a text, a game's name inside a
    /// heading, texts that stay as they are (a clock, a character's name) and an unknown language,
    /// which leaves the English.
    /// </summary>
    [Theory]
    [InlineData("Deutsch", "Settings", "Einstellungen")]
    [InlineData("Deutsch", "12 pts", "12 Pkt.")]
    [InlineData("Japan", "Closes in 3", "あと3秒で閉じます")]
    [InlineData("Russian", "NEXT UP: SOCCER", "ДАЛЕЕ: ФУТБОЛ")]
    [InlineData("French", "RED & BLUE SHARE THE CROWN!", "ROUGE & BLEU PARTAGENT LA COURONNE !")]
    [InlineData("Deutsch", "00:45", "00:45")]
    [InlineData("Deutsch", "Big Benny", "Big Benny")]
    [InlineData("English", "Settings", "Settings")]
    [InlineData("Klingon", "Settings", "Settings")]
    public void A_label_shows_its_text_in_the_stored_language(string language, string set, string shown)
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        // The language has to be stored before the scene loads, since ApplyAtSceneLoad runs during
        // the load.
        rt.Preferences.SetString(Languages.Key, language);
        Label? label = null;
        rt.Scenes.Catalog.Add("S", 900, _ =>
        {
            Languages.ApplyAtSceneLoad(rt);
            label = new GameObject("L").AddComponent<Label>();
        });
        rt.LoadFirstScene("S");
        // The label is given English and its Text reads back translated, so code that compares
        // Text with what it set will see a difference outside English.
        label!.Text = set;
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_stored_pick_beats_the_system_language_at_every_start()
    {
        var store = new MemoryPreferenceStore();
        Languages.StoreAtStart(store, "ru-RU");
        Assert.Equal("Russian", store.GetString(Languages.Key));
        store.SetString(Languages.ChoiceKey, "Japan");
        Languages.StoreAtStart(store, "ru-RU");
        Assert.Equal("Japan", store.GetString(Languages.Key));
        // A pick that names no known language is passed over, and the system's tag decides again:
        // de-DE gives Deutsch.
        store.SetString(Languages.ChoiceKey, "Nonsense");
        Languages.StoreAtStart(store, "de-DE");
        Assert.Equal("Deutsch", store.GetString(Languages.Key));
    }

    // Names of characters and of the game itself stay as they are in every language.
    private static readonly HashSet<string> Names = new(StringComparer.Ordinal)
    {
        "PRATTFELD", "TAVRO PUSH", "MIRKEL RUSH", "BLOSK BRAWL", "OK", "Esc", "VS", "II", "BOT", "x", "A", "B", "pt",
        "Big Benny", "Captain Cluck", "Lady Zoom", "Mighty Mo", "Pixel Pete", "Queen Splash", "Sir Bumps",
        "Tiny Tank", "Turbo Nan", "Wobbles",
    };

    /// <summary>
    /// Two letters in a row are needed for a match, so single letters, as on key caps, don't count
    /// as English text.
    /// </summary>
    private static readonly Regex Latin = new("[A-Za-z]{2,}");

    public static TheoryData<string> PlayerScenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in Boot.BuiltScenes())
            if (name is not (SceneNames.EngineTest or SceneNames.EngineBench or SceneNames.MatchDemo)) data.Add(name);
        return data;
    }

    /// <summary>
    /// In Japanese nothing on screen should still read as English: any Latin word left is a
    /// text that screen code wrote without a table entry.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayerScenes))]
    public void No_English_is_left_on_screen_in_Japanese(string scene)
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        rt.Preferences.SetInt("PlayerNumers", 2);
        rt.Preferences.SetInt("NeedBot", 1);
        rt.Preferences.SetString(Languages.Key, Languages.Japan);
        // The pick is stored along with the language because a stored pick beats the system
        // language at start; with both set to Japanese, either route leads to the same result.
        rt.Preferences.SetString(Languages.ChoiceKey, Languages.Japan);
        rt.LoadFirstScene(scene);
        var left = new SortedSet<string>(StringComparer.Ordinal);
        var all = new List<GameObject>();
        // The screens are read after 0.1 s and then after each of three 40 s stretches, about 120
        // s in all, so texts that appear later in a match are checked too.
        for (int step = 0; step < 4; step++)
        {
            MatchRun.Seconds(rt, step == 0 ? 0.1f : 40f);
            all.Clear();
            rt.Scenes.AllObjects(all);
            foreach (var go in all)
                foreach (var c in go.Components)
                    if (c is Label l && Latin.IsMatch(l.Text) && !Names.Contains(l.Text) && !OnlyNames(l.Text)) left.Add(l.Text);
        }
        Assert.True(left.Count == 0, "Untranslated: " + string.Join(" | ", left));
    }

    /// <summary>
    /// Accepts a text that is exactly a key's name, or one whose Latin runs are all in Names. Runs
    /// are looked up singly, so "OK 3" passes through OK, while "Big Benny" would be split into two
    /// runs that are not listed; the caller therefore tests the whole text against Names first.
    /// </summary>
    private static bool OnlyNames(string text)
    {
        // Key caps read as the keyboard prints them.
        for (int key = 1; key < 400; key++) if (KeyCodes.Name(key) == text) return true;
        foreach (System.Text.RegularExpressions.Match m in Latin.Matches(text))
            if (!Names.Contains(m.Value)) return false;
        return true;
    }
}
