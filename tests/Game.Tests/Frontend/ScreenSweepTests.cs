/*
 * Walks the menus, matches and tournament standings in a headless runtime and judges the texts
 * they show. Sweep runs a walk twice, with switched false and true, and gets a Shot for each
 * screen name; Check judges the fresh shot alone and Compare sets it against the switched one.
 * Both runs must yield the same screen names, since Sweep looks up the second by the first. The
 * walks depend on their order, as a screen is opened from where the last step back ended. Faults
 * are gathered as text and reported together at the end.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;
using Prattfeld.Services;
using Prattfeld.Tests.Support;

namespace Prattfeld.Tests.Frontend;

/// <summary>
/// Opens every screen in every language, once on a fresh start in that language and once
/// after switching to it live from another one. A screen fails on a text that comes out
/// blank, a text left in another language, texts on top of each other, or any difference
/// between the fresh and the switched screen.
/// </summary>
public class ScreenSweepTests
{
    public static TheoryData<string> AllLanguages => new(Languages.Names);

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Menu_screens_read_right_fresh_and_after_a_switch(string language) =>
        Sweep(language, [SceneNames.MainMenu], (_, lang, switched) => MenuScreens(lang, switched));

    // One map of each game; the shared kit's own demo first.
    private static readonly string[] GameScenes =
    [
        SceneNames.MatchDemo, "ChikkenGame", "BankGame", "Soccer", "ColorDash", "Ghost", "BoxGame", "RaceMap1", "TankMap1",
        "TankDeathmatch1", "TankFlag1", "Bumpercar", "SampleScene", "Ninja", "BomberGame", "Sumo", "SeaBattle",
    ];

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Match_screens_read_right_fresh_and_after_a_switch(string language) => Sweep(language, GameScenes, MatchScreens);

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Tournament_standings_read_right_fresh_and_after_a_switch(string language) =>
        Sweep(language, [SceneNames.Tournament, SceneNames.TournamentVS], StandingsScreens);

    // Every screen of every scene, checked on a fresh start and against the switched run.
    private static void Sweep(string language, string[] scenes, Func<string, string, bool, Dictionary<string, Shot>> screens)
    {
        var faults = new List<string>();
        foreach (var scene in scenes)
        {
            var fresh = screens(scene, language, false);
            var switched = screens(scene, language, true);
            foreach (var (screen, shot) in fresh)
            {
                Check(language, scene + " " + screen, shot, faults);
                Compare(scene + " " + screen, shot, switched[screen], faults);
            }
        }
        Assert.True(faults.Count == 0, Report(language, faults));
    }

    private static Dictionary<string, Shot> StandingsScreens(string scene, string language, bool switched)
    {
        var shots = new Dictionary<string, Shot>();
        var rt = new GameRuntime(seed: 1);
        using var _ = rt;
        Boot.Configure(rt);
        Start(rt, language, switched);
        var p = rt.Preferences;
        p.SetInt(SettingKeys.PlayerNumers, 4);
        p.SetInt(SettingKeys.IsCups, 1);
        // Gives a running cup something to show: Sumo in level entries 2 to 5, and counts of 3, 2,
        // 1 and 0 for slots 1 to 4, so no two players tie.
        for (int s = 2; s <= 5; s++) p.SetString(SettingKeys.LevelName(s), "Sumo");
        for (int slot = 1; slot <= 4; slot++) p.SetInt(PlayerSlots.NewCountKey(slot), 4 - slot);
        rt.LoadFirstScene(scene);
        rt.Frame(MatchRun.Frame);
        // Comes after the scene has loaded and run a frame, so its texts already stand in the
        // first language and have to change in place.
        if (switched) Languages.Pick(rt, language);
        MatchRun.Seconds(rt, 1.5f);
        shots["standings"] = Shot.Take(rt);
        MatchRun.Find<Prattfeld.Tournament.HomeQuestion>(rt)!.Ask();
        MatchRun.Seconds(rt, 0.5f);
        shots["leave question"] = Shot.Take(rt);
        Message.instance!.OnNoButton();
        Assert.Empty(rt.Log.Exceptions);
        return shots;
    }

    // ---- walking the screens ----

    private static string Other(string language) => language == Languages.Russian ? Languages.ChinaS : Languages.Russian;

    /// <summary>
    /// Must run before the first scene loads. A switched run begins in Russian, or in ChinaS when
    /// Russian is itself the target, so that the later Pick is a real change.
    /// </summary>
    private static void Start(GameRuntime rt, string language, bool switched)
    {
        // A fresh start in a language is the player's pick of it, as the switch is.
        var first = switched ? Other(language) : language;
        rt.Preferences.SetString(Languages.ChoiceKey, first);
        rt.Preferences.SetString(Languages.Key, first);
    }

    private static Dictionary<string, Shot> MenuScreens(string language, bool switched)
    {
        var shots = new Dictionary<string, Shot>();
        using var f = new MenuFixture(before: rt => Start(rt, language, switched));
        if (switched) Languages.Pick(f.Rt, language);
        var main = f.Main;
        var menu = f.Menu;
        var options = f.Find<Options>("Options");
        // Runs 40 frames, two thirds of a second, before the shot to let the screen settle.
        void Snap(string name) { f.Frames(40); shots[name] = Shot.Take(f.Rt); }
        void Back() { main.GoBack(); f.Frames(40); }

        // On the fresh profile the daily panel is already up, so it is taken first and then closed
        // to reach the hub.
        Snap("daily");
        Back();
        Snap("hub");
        main.WheelOncilck(); Snap("wheel"); Back();
        main.ShopOnclick(); Snap("shop"); Back();
        main.ChengjiuOncilck(); Snap("achievements"); Back();
        main.PaihangOncilck(); Snap("ranking"); Back();
        main.OpenSettings(); Snap("settings");
        options.OpenKeys(); Snap("keys");
        options.Keys!.Listen(KeyBindings.Up); Snap("keys waiting");
        options.Keys.Press(KeyCodes.Escape); options.Keys.Close(); options.CloseOptionsPanel(); f.Frames(40);
        main.AdsGold(); f.Frames(10); Snap("video ad");
        MatchRun.Find<AdOverlay>(f.Rt)?.Close(); f.Frames(40);
        main.QuitOnclick(); Snap("quit dialog"); Message.instance!.OnNoButton(); f.Frames(40);
        main.QuicklyPlayOncilck(); Snap("game list");
        menu.TankGameButton(); Snap("player count");
        menu.Player2(); Snap("bots question");
        menu.NeedBotYes(); Snap("tank maps");
        menu.GameMode2Tank(); Snap("tank maps, second tab");
        // Map pages sit two steps below the game list, so they take two steps back; the tournament
        // pages further on return to their list of kinds with one.
        Back(); Back();
        menu.RaceGameButton(); menu.Player1(); Snap("race maps"); Back(); Back();
        menu.StickmanRun(); menu.Player4(); Snap("run maps"); Back(); Back();
        menu.TournamentButton(); menu.Player4(); Snap("tournament kinds");
        menu.TournamentRandom(); Snap("random tournament"); Back();
        menu.TournamentBigButton(); Snap("big tournament"); Back();
        menu.TournamentVSButton(); Snap("versus tournament"); Back();
        Assert.Empty(f.Rt.Log.Exceptions);
        return shots;
    }

    private static Dictionary<string, Shot> MatchScreens(string scene, string language, bool switched)
    {
        var shots = new Dictionary<string, Shot>();
        var rt = new GameRuntime(seed: 1);
        using var _ = rt;
        Boot.Configure(rt);
        Start(rt, language, switched);
        rt.Preferences.SetInt(SettingKeys.PlayerNumers, 2);
        rt.LoadFirstScene(scene);
        rt.Frame(MatchRun.Frame);
        if (switched) Languages.Pick(rt, language);
        void Snap(string name) { MatchRun.Seconds(rt, 0.7f); shots[name] = Shot.Take(rt); }
        var flow = MatchRun.Flow(rt);
        Snap("controls cards");
        MatchRun.Seconds(rt, 4f);
        Snap("playing");
        // A scene without a pause menu yields no pause shots in either run, so the screen names
        // still match.
        if (flow.Pause is { } pause)
        {
            pause.Open(); Snap("pause");
            pause.ShowControls(); Snap("pause controls"); pause.BackFromControls();
            pause.OpenSettings(); Snap("pause settings"); pause.Settings!.CloseOptionsPanel();
            pause.Restart(); Snap("restart question"); Message.instance!.OnNoButton();
            pause.Resume();
        }
        if (scene == "Soccer") flow.EndTwoTeam(0, 0);
        else flow.Finish(Ranking.TwoTeam(1, 0, flow.ActivePlayers.Length, false));
        MatchRun.Seconds(rt, 3f);
        Snap("results card");
        Assert.Empty(rt.Log.Exceptions);
        return shots;
    }

    // ---- what a screen shows ----

    private sealed record Text(string Path, string Shown, string Source, Vector2 Centre, Vector2 Size, bool Fixed, bool Top);

    private sealed class Shot
    {
        public readonly List<Text> Texts = new();

        public static Shot Take(GameRuntime rt)
        {
            var shot = new Shot();
            var all = new List<GameObject>();
            rt.Scenes.AllObjects(all);
            // With no modal open, each text counts as part of the top layer; otherwise just those
            // under the modal are tested for overlap.
            var top = rt.UI.TopModal;
            foreach (var go in all)
            {
                if (!go.ActiveInHierarchy) continue;
                var label = go.GetComponent<Label>();
                if (label == null || !label.Enabled || label.Color.A < 0.05f) continue;
                var scale = go.Transform.LossyScale;
                // A closed panel may stay active and only be shrunk, as the shop is, so a text at
                // under half scale counts as not shown.
                if (MathF.Abs(scale.X) < 0.5f || MathF.Abs(scale.Y) < 0.5f) continue;
                if (!OnCanvas(go.Transform)) continue;
                bool underTop = top == null || Under(go.Transform, top.Transform);
                // The size is scaled along with the object. A label with InTextLanguage is marked
                // Fixed, which spares it the test for untranslated English.
                shot.Texts.Add(new Text(PathOf(go), label.Text, label.SourceText, go.Transform.Position2D,
                    Extent(label) * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), go.GetComponent<InTextLanguage>() != null, underTop));
            }
            return shot;
        }
    }

    private static bool OnCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.Parent) if (p.GameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    private static bool Under(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.Name);
        for (var p = go.Transform.Parent; p != null; p = p.Parent) sb.Insert(0, p.GameObject.Name + "/");
        return sb.ToString();
    }

    // A close guess at the drawn size: the window's faces run about 0.55 of the height per
    // Latin letter and a full height per CJK sign; a text longer than its box is shrunk into it.
    private static Vector2 Extent(Label l)
    {
        var lines = l.Text.Split('\n');
        float widest = 0;
        foreach (var line in lines)
        {
            float w = 0;
            // Measured in font heights: Day 5 at size 1 gives 0.62 + 0.52 + 0.52 + 0.52 + 0.62 =
            // 2.8, the space counting like a small letter.
            foreach (char c in line) w += IsWide(c) ? 1f : char.IsUpper(c) || char.IsDigit(c) ? 0.62f : 0.52f;
            widest = MathF.Max(widest, w * l.FontSize);
        }
        var size = new Vector2(widest, lines.Length * l.FontSize * 1.12f);
        if (l.Box.X > 0 && size.X > l.Box.X) size = new Vector2(l.Box.X, MathF.Min(l.Box.Y > 0 ? l.Box.Y : size.Y, size.Y * 2));
        if (l.Box.Y > 0 && size.Y > l.Box.Y) size.Y = l.Box.Y;
        return size;
    }

    /// <summary>
    /// Hangul, the CJK blocks with kana, and full-width forms. Extent takes their width from here
    /// and Drawable their acceptance, so a change moves both checks.
    /// </summary>
    private static bool IsWide(char c) => c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF';

    // ---- the rules ----

    private static readonly HashSet<string> Names = BuildNames();

    /// <summary>
    /// Texts exempt from the language tests: game titles, the languages' own names, key names for
    /// codes 1 to 399 and the players on the ranking pages. Matching is by exact characters,
    /// capitals included.
    /// </summary>
    private static HashSet<string> BuildNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in GameCatalog.All) names.Add(e.Title);
        foreach (var n in Languages.OwnNames) names.Add(n);
        for (int k = 1; k < 400; k++) names.Add(KeyCodes.Name(k));
        foreach (var page in Prattfeld.Economy.EconomyPanels.RankingPages)
            foreach (var (name, _, _) in page) names.Add(name);
        return names;
    }

    // A game's or player's name, also with a number ("TANKS 2", "TANKS x3").
    private static bool IsName(string text)
    {
        var s = text.Trim();
        if (Names.Contains(s)) return true;
        // TANKS x3 loses the digits, then the x, then the space, and leaves TANKS.
        var bare = s.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9').TrimEnd('x', '×').TrimEnd();
        return bare.Length < s.Length && Names.Contains(bare);
    }

    // The table has the text, or its pattern with the numbers taken out, or a frame it fits.
    private static bool Known(string text)
    {
        if (Translations.Table.ContainsKey(text)) return true;
        var sb = new StringBuilder();
        int n = 0;
        for (int i = 0; i < text.Length;)
        {
            // A run of digits becomes one numbered slot, counted from 0: 50 coins x2 is looked up
            // as {0} coins x{1}.
            if (char.IsAsciiDigit(text[i]))
            {
                while (i < text.Length && char.IsAsciiDigit(text[i])) i++;
                sb.Append('{').Append(n++).Append('}');
            }
            else sb.Append(text[i++]);
        }
        if (Translations.Table.ContainsKey(sb.ToString())) return true;
        foreach (var key in Translations.Table.Keys)
        {
            int at = key.IndexOf("{s}", StringComparison.Ordinal);
            // The text must fit before and after {s}, with at least one character between. For a
            // key Buy {s} now, 11 long, the limit is 8: Buy hat now fits, while the bare frame of
            // 8 characters does not. The length test also keeps the start and the end from sharing
            // characters.
            if (at >= 0 && text.StartsWith(key[..at], StringComparison.Ordinal) && text.EndsWith(key[(at + 3)..], StringComparison.Ordinal) && text.Length > key.Length - 3) return true;
        }
        return false;
    }

    private static void Check(string language, string screen, Shot shot, List<string> faults)
    {
        int lang = Languages.IndexOf(language);
        foreach (var t in shot.Texts)
        {
            string where = $"{screen}: {t.Path} \"{t.Shown}\"";
            if (t.Source.Trim().Length > 0 && t.Shown.Trim().Length == 0) faults.Add($"{where} is blank (from \"{t.Source}\")");
            foreach (char c in t.Shown)
                if (!Drawable(c)) { faults.Add($"{where} has '{c}' (U+{(int)c:X4}), which no face of the game draws"); break; }
            if (IsName(t.Shown) || IsName(t.Source)) continue;
            var wrong = WrongScript(t.Shown, lang);
            // English is a fault only if the text came through unchanged and the table does not
            // know it, so a translation that equals its source passes. Language index 1 and Fixed
            // labels are exempt.
            if (wrong != null) faults.Add($"{where} is in {wrong}");
            else if (lang != 1 && !t.Fixed && LooksEnglish(t.Shown) && t.Shown == t.Source && !Known(t.Source))
                faults.Add($"{where} is not translated");
        }
        // Texts of the top layer must not cover each other.
        var top = shot.Texts.FindAll(t => t.Top && t.Shown.Trim().Length > 0);
        for (int i = 0; i < top.Count; i++)
            for (int j = i + 1; j < top.Count; j++)
            {
                var (a, b) = (top[i], top[j]);
                // The smaller of the right and upper edges less the larger of the left and lower
                // ones; zero or less on either axis means the boxes stand apart. Spans -2 to 2 and
                // 1.7 to 3.7 share 0.3.
                var overlap = Vector2.Min(a.Centre + a.Size / 2, b.Centre + b.Size / 2) - Vector2.Max(a.Centre - a.Size / 2, b.Centre - b.Size / 2);
                if (overlap.X <= 0 || overlap.Y <= 0) continue;
                // Sizes are estimates, so a small overlap passes. Boxes of 4 by 1 and 2 by 1 may
                // share up to 0.4, a fifth of the smaller area; 0.3 by 1 passes and 0.5 by 1 is a
                // fault.
                float smaller = MathF.Min(a.Size.X * a.Size.Y, b.Size.X * b.Size.Y);
                if (overlap.X * overlap.Y > 0.2f * smaller)
                    faults.Add($"{screen}: \"{a.Shown}\" ({a.Path}) and \"{b.Shown}\" ({b.Path}) overlap");
            }
    }

    private static void Compare(string screen, Shot fresh, Shot switched, List<string> faults)
    {
        var after = new Dictionary<string, string>();
        // Siblings can share a path, so the centre joins the key, rounded to two decimals and
        // written the same under any system culture. A text that moved after the switch is
        // therefore reported as not shown. Where two keys agree the first text is kept.
        foreach (var t in switched.Texts) after.TryAdd(t.Path + "#" + t.Centre.ToString("F2", CultureInfo.InvariantCulture), t.Shown);
        foreach (var t in fresh.Texts)
        {
            var key = t.Path + "#" + t.Centre.ToString("F2", CultureInfo.InvariantCulture);
            if (!after.TryGetValue(key, out var shown)) faults.Add($"{screen}: {t.Path} \"{t.Shown}\" is not shown after a switch");
            else if (shown != t.Shown) faults.Add($"{screen}: {t.Path} reads \"{shown}\" after a switch, \"{t.Shown}\" on a fresh start");
        }
    }

    // What the three faces hold: Latin, Latin-1 and Extended-A, Cyrillic, general punctuation, Hangul, CJK.
    private static bool Drawable(char c) =>
        c is '\n' or >= ' ' and <= '~' or >= '\u00A0' and <= '\u017F' or >= '\u0400' and <= '\u04FF'
        or >= '\u2010' and <= '\u2027' or '\u2116' or '\u20AC' or '\u00D7' or '\u00F7'
        || IsWide(c) || c is >= '\u3000' and <= '\u30FF';

    private static string? WrongScript(string s, int lang)
    {
        // The first character out of place decides. Kana belongs to index 5 and Hangul syllables
        // to 6, while ideographs pass at 5, 9 and 10; a Japanese text that opens with an ideograph
        // is therefore reported as Chinese at index 1.
        foreach (char c in s)
        {
            if (c is >= '\u0400' and <= '\u04FF' && lang != 0) return "Russian";
            if (c is >= '\u3040' and <= '\u30FF' && lang != 5) return "Japanese";
            if (c is >= '\uAC00' and <= '\uD7AF' && lang != 6) return "Korean";
            if (c is >= '\u4E00' and <= '\u9FFF' && lang is not (5 or 9 or 10)) return "Chinese";
        }
        return null;
    }

    // A word of three or more ASCII letters; the non-Latin languages have no business showing one.
    private static bool LooksEnglish(string s)
    {
        int run = 0;
        foreach (char c in s)
        {
            // Anything but an ASCII letter restarts the count, so P1 OK gives false and 1P WIN
            // gives true.
            run = char.IsAsciiLetter(c) ? run + 1 : 0;
            if (run >= 3) return true;
        }
        return false;
    }

    /// <summary>
    /// The count includes repeats, while the list drops them and stops at 80 so that the message
    /// stays readable.
    /// </summary>
    private static string Report(string language, List<string> faults) =>
        language + ": " + faults.Count + " faults\n" + string.Join("\n", faults.Distinct().Take(80));
}
