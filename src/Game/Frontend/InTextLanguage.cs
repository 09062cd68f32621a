using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>
/// A label that carries its text in every language and shows the stored language's one
/// when its scene starts. An unknown "Language" leaves the text as the scene made it.
/// </summary>
public sealed class InTextLanguage : Behaviour
{
    public string Russian = "";
    public string English = "";
    public string Spanish = "";
    public string Portuguese = "";
    public string Turkish = "";
    public string Japan = "";
    public string Korean = "";
    public string Deutsch = "";
    public string French = "";
    public string ChinaS = "";
    public string ChinaT = "";
    public string[] languageNames = (string[])Languages.Names.Clone();

    protected override void Start() => Apply();

    public void Apply()
    {
        var label = GetComponent<Label>();
        if (label == null) return;
        string? text = Pick(PlayerPrefs.GetString(Languages.Key));
        if (text != null) label.Text = text;
    }

    /// <summary>The field for a language name, or null when the name is none of the eleven.</summary>
    public string? Pick(string language) => language switch
    {
        Languages.Russian => Russian,
        Languages.English => English,
        Languages.Spanish => Spanish,
        Languages.Portuguese => Portuguese,
        Languages.Turkish => Turkish,
        Languages.Japan => Japan,
        Languages.Korean => Korean,
        Languages.Deutsch => Deutsch,
        Languages.French => French,
        Languages.ChinaS => ChinaS,
        Languages.ChinaT => ChinaT,
        _ => null,
    };

    /// <summary>Fills the eleven fields from a table in <see cref="Languages.Names"/> order.</summary>
    public void Set(string[] texts)
    {
        string T(int i) => i < texts.Length ? texts[i] : "";
        Russian = T(0); English = T(1); Spanish = T(2); Portuguese = T(3); Turkish = T(4); Japan = T(5);
        Korean = T(6); Deutsch = T(7); French = T(8); ChinaS = T(9); ChinaT = T(10);
    }

    /// <summary>Makes a label translated with the given table.</summary>
    public static InTextLanguage Attach(Label label, string[] texts)
    {
        var t = label.GameObject.AddComponent<InTextLanguage>();
        t.Set(texts);
        return t;
    }
}
