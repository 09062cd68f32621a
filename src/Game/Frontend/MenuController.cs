using Prattfeld.Engine;
using Prattfeld.Match;
using Prattfeld.Services;

namespace Prattfeld.Frontend;

/// <summary>
/// The game selection menu: game list, player count, bots question, map and tournament
/// screens, one shown at a time. Its public operations are bound to the screen buttons; the
/// last step stores the match settings and loads the chosen scene.
/// </summary>
public sealed class MenuController : Behaviour
{
    public const string UnlockCountKey = "UnlockAllGame";

    /// <summary>Settings keys that belong to one match or tournament; a new choice starts without them.</summary>
    public static readonly string[] SettingsKeys =
    [
        "NeedBot", "PlayerNumers", "GameMode",
        "RedPlayerCount", "BluePlayerCount", "GreenPlayerCount", "YellowPlayerCount",
        "RedNewCount", "BlueNewCount", "GreenNewCount", "YellowNewCount",
        "IsBigTournament", "TournamentLevelCount", "IsCups",
    ];

    /// <summary>[0] game list, [1] player count, [2] run maps, [3] tank maps, [4] race maps, [5] tournament kinds.</summary>
    public GameObject?[] Cam = new GameObject?[6];
    public GameObject? BotsCam;
    public GameObject? RandomCamera;
    public GameObject? RandomTanksCamera;
    public GameObject? BigTournamentCamera;
    public GameObject? VSTournamentCamera;

    public int GameNum;
    public bool needMap;
    public string LevelName = "";
    public bool IsSoccer;

    public GameObject?[] GameModeRaceNo = new GameObject?[2];
    public GameObject?[] GameModeRaceYes = new GameObject?[2];
    public GameObject?[] GameModeTankNo = new GameObject?[3];
    public GameObject?[] GameModeTankYes = new GameObject?[3];
    public GameObject?[] TankMaps = new GameObject?[3];
    public GameObject?[] VSButton = [];
    public GameObject?[] VSblackButton = [];

    public AudioClip? ButtonSound;
    public AudioClip? ButtonBack;
    public AudioSource? Audio;

    /// <summary>The hub in front of the menu; the game list's back goes to it.</summary>
    public Main? main;

    /// <summary>The button a keyboard or gamepad player lands on when a screen opens.</summary>
    public readonly Dictionary<GameObject, Button> DefaultFocus = new();

    /// <summary>Lock covers of the video-unlocked games, by unlock key.</summary>
    public readonly Dictionary<string, GameObject> LockCovers = new(StringComparer.Ordinal);

    /// <summary>The players brought over by "another game" on a results card, until a game is chosen.</summary>
    public (int players, int bots)? Carried;

    protected override void Awake()
    {
        Carried = AnotherGame.Take(GameObject.Runtime.Preferences);
        foreach (var key in SettingsKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Show(Cam[0], true);
        RefreshLocks();
        if (Carried != null) main?.OpenGameList();
    }

    // Keys and pads need somewhere to start once the focused button's screen has gone.
    protected override void LateUpdate()
    {
        var ui = GameObject.Runtime.UI;
        if (ui.Focused != null || ui.TopModal != null) return;
        foreach (var (screen, button) in DefaultFocus)
        {
            if (!screen.ActiveInHierarchy || !button.IsActiveAndEnabled) continue;
            ui.SetFocus(button);
            return;
        }
    }

    // ---- game list ----

    public void StickmanRun() => Choose(GameCatalog.Run);
    public void TankGameButton() => Choose(GameCatalog.Tank);
    public void RaceGameButton() => Choose(GameCatalog.Race);
    public void SoccerGameButton() => Choose(GameCatalog.Soccer);
    public void SumoGameButton() => Choose(GameCatalog.Sumo);
    public void SeaBattleGameButton() => Choose(GameCatalog.SeaBattle);
    public void GhostGameButton() => Choose(GameCatalog.Ghost);
    public void BumperGameButton() => Choose(GameCatalog.Bumper);
    public void ColorGameButton() => Choose(GameCatalog.ColorDash);
    public void BoxGameButton() => Choose(GameCatalog.Box);
    public void NinjaGameButton() => Choose(GameCatalog.Ninja);
    public void ChickenGameButton() => Choose(GameCatalog.Chicken);
    public void BankGameButton() => Choose(GameCatalog.Bank);
    public void BombGameButton() => Choose(GameCatalog.Bomb);
    public void TournamentButton() => Choose(GameCatalog.Tournament);

    /// <summary>Whether a game of the list can be played in this build.</summary>
    public static bool IsPlayable(GameEntry e)
    {
        if (e.Icon == GameIcon.Tournament) return true;
        if (!e.NeedMap) return GameCatalog.SceneExists(e.Scene);
        foreach (var map in GameCatalog.MapsOf(e)) if (GameCatalog.SceneExists(map)) return true;
        return false;
    }

    public static bool IsLocked(GameEntry e) => e.UnlockKey != null && PlayerPrefs.GetInt(e.UnlockKey) == 0;

    private void Choose(GameEntry e)
    {
        // A game that is not built yet stays in the list but leads nowhere.
        if (!IsPlayable(e)) return;
        Click();
        if (IsLocked(e))
        {
            AdsControl.Instance?.ShowRewardVideo(watched => OnUnlockVideo(e, watched), e.Scenario!);
            return;
        }
        Proceed(e);
    }

    private void OnUnlockVideo(GameEntry e, bool watched)
    {
        if (!watched)
        {
            AdsControl.ShowNotReady();
            return;
        }
        PlayerPrefs.SetInt(e.UnlockKey!, 1);
        PlayerPrefs.SetFloat(UnlockCountKey, PlayerPrefs.GetFloat(UnlockCountKey) + 1f);
        PlayerPrefs.Save();
        // The reward is kept even if the menu was left while the video played.
        if (!IsAlive) return;
        RefreshLocks();
        Proceed(e);
    }

    private void Proceed(GameEntry e)
    {
        needMap = e.NeedMap;
        if (needMap) GameNum = e.MapScreen;
        LevelName = e.Scene;
        IsSoccer = e.Icon == GameIcon.Soccer;
        Show(Cam[0], false);
        Show(Cam[1], true);
        if (e.Icon == GameIcon.Tournament) AdsControl.Instance?.Hide_Banner();
        if (Carried is var (players, bots))
        {
            Carried = null;
            PlayWith(players, bots);
        }
    }

    // The player count and the bots answer as they were last time, so neither is asked.
    private void PlayWith(int players, int bots)
    {
        if (players is 1 or 4 || IsSoccer) { Players(players); return; }
        PlayerPrefs.SetInt("PlayerNumers", players);
        Show(Cam[1], false);
        Bots(bots);
    }

    public void RefreshLocks()
    {
        foreach (var (key, cover) in LockCovers) cover.SetActive(PlayerPrefs.GetInt(key) == 0);
    }

    // ---- player count and bots ----

    public void Player1() => Players(1);
    public void Player2() => Players(2);
    public void Player3() => Players(3);
    public void Player4() => Players(4);

    private void Players(int n)
    {
        Click();
        PlayerPrefs.SetInt("PlayerNumers", n);
        if (n == 1 || n == 4)
        {
            if (needMap) { Show(Cam[1], false); Show(Cam[GameNum], true); }
            else LoadLevel(LevelName);
        }
        else if (IsSoccer) LoadLevel(LevelName);
        else { Show(Cam[1], false); Show(BotsCam, true); }

        AdsControl.Instance?.HideNativeBanner();
        // The versus tournament needs four people at the screen.
        foreach (var b in VSButton) Show(b, n == 4);
        foreach (var b in VSblackButton) Show(b, n != 4);
    }

    public void NeedBotYes() => Bots(1);
    public void NeedBotNo() => Bots(0);

    private void Bots(int value)
    {
        Click();
        PlayerPrefs.SetInt("NeedBot", value);
        if (needMap) { Show(BotsCam, false); Show(Cam[GameNum], true); }
        else LoadLevel(LevelName);
    }

    // ---- map screens ----

    public void RunMap1() => Map("SampleScene");
    public void RunMap2() => Map("RunMap2");
    public void RunMap3() => Map("RunMap3");
    public void RunMap4() => Map("RunMap4");
    public void TankButton1() => Map("TankMap1");
    public void TankButton2() => Map("TankMap2");
    public void TankButton3() => Map("TankMap3");
    public void TankButton4() => Map("TankMap4");
    public void TankButton5() => Map("TankMap5");
    public void TankButton6() => Map("TankMap6");
    public void TankButton7() => Map("TankMap7");
    public void TankButton8() => Map("TankMap8");
    public void TankButtonDeath1() => Map("TankDeathmatch1");
    public void TankButtonDeath2() => Map("TankDeathmatch2");
    public void TankButtonFlag1() => Map("TankFlag1");
    public void TankButtonFlag2() => Map("TankFlag2");
    public void TankButtonFlag3() => Map("TankFlag3");
    public void RaceButton1() => Map("RaceMap1");
    public void RaceButton2() => Map("RaceMap2");
    public void RaceButton3() => Map("RaceMap3");
    public void RaceButton4() => Map("RaceMap4");
    public void RaceButton5() => Map("RaceMap5");
    public void RaceButton6() => Map("RaceMap6");

    private void Map(string scene)
    {
        if (!GameCatalog.SceneExists(scene)) return;
        Click();
        LoadLevel(scene);
    }

    public void GameMode1Race() => RaceMode(0);
    public void GameMode2Race() => RaceMode(1);

    private void RaceMode(int mode)
    {
        Play(ButtonSound);
        PlayerPrefs.SetInt("GameMode", mode);
        ShowRaceTab(mode);
    }

    private void ShowRaceTab(int tab)
    {
        for (int i = 0; i < 2; i++)
        {
            Show(GameModeRaceYes[i], i == tab);
            Show(GameModeRaceNo[i], i != tab);
        }
    }

    public void GameMode1Tank() => TankMode(1);
    public void GameMode2Tank() => TankMode(2);
    public void GameMode3Tank() => TankMode(3);

    // Tab k lights its own marker; the map groups are laid out battle, flag, deathmatch.
    private static readonly int[] TankGroupOfTab = [0, 2, 1];

    private void TankMode(int tab)
    {
        Play(ButtonSound);
        for (int i = 0; i < 3; i++)
        {
            Show(GameModeTankYes[i], i == tab - 1);
            Show(GameModeTankNo[i], i != tab - 1);
            Show(TankMaps[i], i == TankGroupOfTab[tab - 1]);
        }
    }

    // ---- tournament kinds ----

    public void TournamentRandom() => OpenTournament(RandomCamera);
    public void TournamentTanksRandom() => OpenTournament(RandomTanksCamera);
    public void TournamentBigButton() => OpenTournament(BigTournamentCamera);
    public void TournamentVSButton() => OpenTournament(VSTournamentCamera);

    private void OpenTournament(GameObject? screen)
    {
        // A starter whose plan this build cannot fill has no screen; its button leads nowhere.
        if (screen == null) return;
        Click();
        Show(Cam[GameCatalog.TournamentScreen], false);
        Show(screen, true);
    }

    public void BackToTournaments() => BackToKinds(BigTournamentCamera);
    public void BackToTournamentsVS() => BackToKinds(VSTournamentCamera);

    private void BackToKinds(GameObject? chooser)
    {
        Play(ButtonBack);
        OptionsIntro.Tick();
        Show(Cam[GameCatalog.TournamentScreen], true);
        Show(chooser, false);
    }

    // ---- back ----

    public void BackToMainMenu()
    {
        Carried = null;
        Play(ButtonBack);
        OptionsIntro.Tick();
        Show(Cam[0], true);
        Show(Cam[1], false);
        PlayerPrefs.SetInt("NeedBot", 0);
        IsSoccer = false;
    }

    public void BackToPlayers()
    {
        Play(ButtonSound);
        Play(ButtonBack);
        OptionsIntro.Tick();
        ShowRaceTab(0);
        PlayerPrefs.SetInt("GameMode", 0);
        IsSoccer = false;
        Show(Cam[1], true);
        Show(Cam[GameNum], false);
        // The bots question is one of the screens this leads back from; never leave it up behind.
        Show(BotsCam, false);
        PlayerPrefs.SetInt("NeedBot", 0);
        AdsControl.Instance?.ShowNativeBanner(AdScenarios.scenario_back_to_players);
    }

    /// <summary>One step back from whatever menu screen is up (Esc, gamepad B). False on the game list.</summary>
    public bool GoBack()
    {
        if (Active(RandomCamera) || Active(RandomTanksCamera))
        {
            Play(ButtonBack);
            Show(RandomCamera, false);
            Show(RandomTanksCamera, false);
            Show(Cam[GameCatalog.TournamentScreen], true);
            return true;
        }
        if (Active(BigTournamentCamera)) { BackToTournaments(); return true; }
        if (Active(VSTournamentCamera)) { BackToTournamentsVS(); return true; }
        if (Active(BotsCam)) { BackToPlayers(); return true; }
        for (int i = 2; i < Cam.Length; i++)
            if (Active(Cam[i])) { GameNum = i; BackToPlayers(); return true; }
        if (Active(Cam[1])) { BackToMainMenu(); return true; }
        return false;
    }

    // ---- helpers ----

    private void LoadLevel(string scene)
    {
        PlayerPrefs.Save();
        if (GameCatalog.SceneExists(scene)) SceneManager.LoadScene(scene);
        else Debug.Log($"Scene '{scene}' is not part of this build yet.");
    }

    private void Click()
    {
        Play(ButtonSound);
        OptionsIntro.Tick();
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) Audio?.PlayOneShot(clip);
    }

    private static bool Active(GameObject? go) => go != null && go.ActiveSelf;

    private static void Show(GameObject? go, bool shown) => go?.SetActive(shown);
}
