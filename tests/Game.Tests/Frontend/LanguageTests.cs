/*
 * Covers the path from the system's language to the texts on screen, and the camera's width rule.
 * The intro maps the system culture to a display language, stores it under "Language" and opens
 * the main menu, where labels pick their text by that stored name. Some tests run that whole path
 * frame by frame, while others call the mapping functions directly or store a language themselves.
 * Runtimes built here need Boot.Configure before a game scene is loaded; the translated label test
 * registers its own scene instead.
 */
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

namespace Prattfeld.Tests.Frontend;

public class LanguageTests
{
    /// <summary>
    /// Both "-" and "_" separate the parts, and an encoding suffix such as ".UTF-8" does no harm.
    /// The region is ignored for most languages, but Chinese needs a script or region to choose
    /// between ChinaS and ChinaT, so a bare "zh" falls back to English like an unsupported or empty
    /// culture.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "Russian")]
    [InlineData("uk-UA", "Russian")]
    [InlineData("be_BY.UTF-8", "Russian")]
    [InlineData("it-IT", "English")]
    [InlineData("en-GB", "English")]
    [InlineData("es-MX", "Spanish")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("tr-TR", "Turkish")]
    [InlineData("ja-JP", "Japan")]
    [InlineData("ko-KR", "Korean")]
    [InlineData("de-AT", "Deutsch")]
    [InlineData("fr-CA", "French")]
    [InlineData("zh-Hans-CN", "ChinaS")]
    [InlineData("zh_CN", "ChinaS")]
    [InlineData("zh-Hant-HK", "ChinaT")]
    [InlineData("zh-TW", "ChinaT")]
    [InlineData("zh", "English")]
    [InlineData("C", "English")]
    [InlineData("", "English")]
    public void System_language_maps_to_a_display_language(string culture, string expected) =>
        Assert.Equal(expected, Languages.FromSystemLanguage(culture));

    [Theory]
    [InlineData("uk-UA", "Russian", "ПРАТТФЕЛЬД", "ЗАГРУЗКА...")]
    [InlineData("it-IT", "English", "PRATTFELD", "LOADING...")]
    [InlineData("zh-Hans-CN", "ChinaS", "普拉特费尔德", "载入中......")]
    [InlineData("zh-TW", "ChinaT", "普拉特費爾德", "載入中......")]
    [InlineData("tr-TR", "Turkish", "PRATTFELD", "YÜKLENIYOR...")]
    public void Intro_stores_the_language_and_shows_title_and_loading_line(string culture, string language, string title, string loading)
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        rt.Platform.SystemLanguage = culture;
        // A different language is stored beforehand to prove that the intro overwrites it with the
        // system's.
        rt.Preferences.SetString("Language", "French");
        rt.LoadFirstScene(SceneNames.Intro);
        rt.Frame(1 / 60f);
        Assert.Equal(language, rt.Preferences.GetString("Language"));
        Assert.Equal(title, GameObject.Find("LogoText")!.GetComponent<Label>()!.Text);
        Assert.Equal(loading, GameObject.Find("LoadingText")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Intro_opens_the_main_menu_after_three_and_a_half_seconds()
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        rt.LoadFirstScene(0);
        Assert.Equal("Intro", rt.Scenes.Active.Name);
        // The scene change must fall between frame 200 and frame 212, which brackets 3.5 s from
        // both sides.
        for (int i = 0; i < 200; i++) rt.Frame(1 / 60f); // 3.33 s
        Assert.Equal("Intro", rt.Scenes.Active.Name);
        for (int i = 0; i < 12; i++) rt.Frame(1 / 60f); // 3.53 s
        Assert.Equal("MainMenu", rt.Scenes.Active.Name);
        Assert.Equal(1, rt.Scenes.Active.BuildIndex);
        Assert.Empty(rt.Log.Exceptions);
    }

    [Fact]
    public void A_first_start_through_the_intro_offers_the_daily_reward()
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        rt.LoadFirstScene(SceneNames.Intro);
        // 220 frames are about 3.67 s, enough to pass the 3.5 s intro and give the menu some
        // frames of its own.
        for (int i = 0; i < 220; i++) rt.Frame(1 / 60f);
        Assert.Equal("MainMenu", rt.Scenes.Active.Name);
        Assert.True(GameObject.Find("everydayObj")?.ActiveSelf);
        Assert.NotNull(Prattfeld.Economy.Gold.instance);
        Assert.Equal(100, Prattfeld.Economy.Gold.instance!.goldNum);
    }

    [Fact]
    public void An_Italian_system_gets_the_English_texts_in_the_main_menu()
    {
        using var rt = new GameRuntime(seed: 1);
        Boot.Configure(rt);
        rt.Platform.SystemLanguage = "it-IT";
        rt.LoadFirstScene(SceneNames.Intro);
        for (int i = 0; i < 220; i++) rt.Frame(1 / 60f);
        rt.Frame(1 / 60f);
        var play = GameObject.Find("QuickPlay")!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("PLAY", play.Text);
    }

    [Fact]
    public void A_Russian_menu_shows_the_Russian_captions()
    {
        // The callback runs before the menu scene loads, so the language is already stored when
        // the captions are made. The intro is skipped here and cannot replace it.
        using var menu = new MenuFixture(before: rt => rt.Preferences.SetString("Language", "Russian"));
        var play = GameObject.Find("QuickPlay")!.Transform.Find("Caption")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("ИГРАТЬ", play.Text);
    }

    [Theory]
    [InlineData("Korean", "kr", "kr")]
    [InlineData("Deutsch", "", "")]        // an empty field gives an empty text
    [InlineData("Klingon", "", "as built")] // an unknown language leaves the text alone
    [InlineData("", "", "as built")]
    public void Translated_label_shows_the_field_of_the_stored_language(string language, string korean, string expected)
    {
        using var rt = new GameRuntime(seed: 1);
        rt.Preferences.SetString("Language", language);
        Label? label = null;
        // The builder runs only when the scene is loaded, so label stays null until
        // LoadFirstScene.
        rt.Scenes.Catalog.Add("S", 0, _ =>
        {
            // The marker text tells a label that was left alone from one that was set to an empty
            // text.
            label = new GameObject("L").AddComponent<Label>(l => l.Text = "as built");
            label.GameObject.AddComponent<InTextLanguage>(t => { t.English = "en"; t.Korean = korean; });
        });
        rt.LoadFirstScene(0);
        rt.Frame(1 / 60f);
        Assert.Equal(expected, label!.Text);
    }

    /// <summary>
    /// Both display names and codes such as "cn_CN" are accepted. Russian gives 0 and the two
    /// Chinese forms give 2; Japan has no variant of its own and takes the English 1, while an
    /// empty or unknown name gives -1.
    /// </summary>
    [Theory]
    [InlineData("Russian", 0)]
    [InlineData("English", 1)]
    [InlineData("Japan", 1)]
    [InlineData("ChinaS", 2)]
    [InlineData("ChinaT", 2)]
    [InlineData("cn_CN", 2)]
    [InlineData("en_US", 1)]
    [InlineData("", -1)]
    [InlineData("Elvish", -1)]
    public void Three_variant_label_picks_the_nearest_variant(string language, int variant) =>
        Assert.Equal(variant, GameLanguage.VariantFor(language));

    /// <summary>
    /// The half height is 19.2 * h / w / 2, so 16:9 gives 19.2 * 9 / 16 / 2 = 5.4. A wider screen
    /// therefore shows less height. The final 3 in the assertion is the number of decimals
    /// compared.
    /// </summary>
    [Theory]
    [InlineData(4f, 3f, 7.2f)]
    [InlineData(16f, 9f, 5.4f)]
    [InlineData(2f, 1f, 4.8f)]
    public void Camera_fitter_keeps_the_width_at_19_2_units(float w, float h, float halfHeight) =>
        Assert.Equal(halfHeight, CameraManager.HalfHeightFor(1920, w, h), 3);
}
