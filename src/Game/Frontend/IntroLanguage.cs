using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>
/// Picks the display language at every start (the player's pick, else the system's), stores it under "Language"
/// and puts the title and the loading line in that language.
/// </summary>
public sealed class IntroLanguage : Behaviour
{
    public Label? LogoText;
    public Label? LoadingText;
    public string[] languageNames = (string[])Languages.Names.Clone();

    protected override void Awake()
    {
        string language = Languages.Resolve(GameObject.Runtime.Preferences, GameObject.Runtime.Platform.SystemLanguage);
        PlayerPrefs.SetString(Languages.Key, language);
        PlayerPrefs.Save();
        if (LogoText != null) LogoText.Text = Languages.Title(language);
        if (LoadingText != null) LoadingText.Text = Languages.LoadingLine(language);
    }
}
