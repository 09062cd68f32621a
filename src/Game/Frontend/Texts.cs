namespace Prattfeld.Frontend;

/// <summary>
/// Menu texts in every language, each table in <see cref="Languages.Names"/> order:
/// Russian, English, Spanish, Portuguese, Turkish, Japanese, Korean, German, French,
/// Chinese simplified, Chinese traditional.
/// </summary>
public static class Texts
{
    public static readonly string[] Play =
        ["ИГРАТЬ", "PLAY", "JUGAR", "JOGAR", "OYNA", "プレイ", "플레이", "SPIELEN", "JOUER", "开始游戏", "開始遊戲"];
    public static readonly string[] Shop =
        ["МАГАЗИН", "SHOP", "TIENDA", "LOJA", "MAĞAZA", "ショップ", "상점", "SHOP", "BOUTIQUE", "商店", "商店"];
    public static readonly string[] Daily =
        ["НАГРАДА", "DAILY", "DIARIO", "DIÁRIO", "GÜNLÜK", "デイリー", "일일 보상", "TÄGLICH", "QUOTIDIEN", "每日奖励", "每日獎勵"];
    public static readonly string[] Achievements =
        ["ДОСТИЖЕНИЯ", "ACHIEVEMENTS", "LOGROS", "CONQUISTAS", "BAŞARILAR", "実績", "업적", "ERFOLGE", "SUCCÈS", "成就", "成就"];
    public static readonly string[] Ranking =
        ["РЕЙТИНГ", "RANKING", "CLASIFICACIÓN", "RANKING", "SIRALAMA", "ランキング", "랭킹", "RANGLISTE", "CLASSEMENT", "排行榜", "排行榜"];
    public static readonly string[] Wheel =
        ["КОЛЕСО", "WHEEL", "RULETA", "ROLETA", "ÇARK", "ルーレット", "룰렛", "GLÜCKSRAD", "ROUE", "幸运转盘", "幸運轉盤"];
    public static readonly string[] FreeGold =
        ["+100 МОНЕТ", "FREE GOLD", "ORO GRATIS", "OURO GRÁTIS", "BEDAVA ALTIN", "無料コイン", "무료 골드", "GRATIS GOLD", "OR GRATUIT", "免费金币", "免費金幣"];
    public static readonly string[] Settings =
        ["НАСТРОЙКИ", "SETTINGS", "AJUSTES", "AJUSTES", "AYARLAR", "設定", "설정", "OPTIONEN", "RÉGLAGES", "设置", "設定"];
    public static readonly string[] Back =
        ["НАЗАД", "BACK", "ATRÁS", "VOLTAR", "GERİ", "戻る", "뒤로", "ZURÜCK", "RETOUR", "返回", "返回"];
    public static readonly string[] ChooseGame =
        ["ВЫБЕРИ ИГРУ", "CHOOSE A GAME", "ELIGE UN JUEGO", "ESCOLHA UM JOGO", "OYUN SEÇ", "ゲームを選ぼう", "게임을 고르세요", "WÄHLE EIN SPIEL", "CHOISIS UN JEU", "选择游戏", "選擇遊戲"];
    public static readonly string[] HowMany =
        ["СКОЛЬКО ИГРОКОВ?", "HOW MANY PLAYERS?", "¿CUÁNTOS JUGADORES?", "QUANTOS JOGADORES?", "KAÇ OYUNCU?", "何人で遊ぶ？", "몇 명이 플레이하나요?", "WIE VIELE SPIELER?", "COMBIEN DE JOUEURS ?", "几位玩家？", "幾位玩家？"];
    public static readonly string[] FillBots =
        ["ДОБАВИТЬ БОТОВ НА СВОБОДНЫЕ МЕСТА?", "FILL THE FREE SEATS WITH BOTS?", "¿LLENAR LOS PUESTOS LIBRES CON BOTS?", "PREENCHER OS LUGARES VAGOS COM BOTS?", "BOŞ YERLERİ BOTLARLA DOLDUR?", "空いた席をボットで埋める？", "빈자리를 봇으로 채울까요?", "FREIE PLÄTZE MIT BOTS FÜLLEN?", "REMPLIR LES PLACES LIBRES AVEC DES BOTS ?", "用机器人填补空位？", "用機器人填補空位？"];
    public static readonly string[] Yes =
        ["ДА", "YES", "SÍ", "SIM", "EVET", "はい", "예", "JA", "OUI", "是", "是"];
    public static readonly string[] No =
        ["НЕТ", "NO", "NO", "NÃO", "HAYIR", "いいえ", "아니요", "NEIN", "NON", "否", "否"];
    public static readonly string[] ChooseMap =
        ["ВЫБЕРИ КАРТУ", "CHOOSE A MAP", "ELIGE UN MAPA", "ESCOLHA UM MAPA", "HARİTA SEÇ", "マップを選ぼう", "맵을 고르세요", "WÄHLE EINE KARTE", "CHOISIS UNE CARTE", "选择地图", "選擇地圖"];
    public static readonly string[] ChooseTournament =
        ["ВЫБЕРИ ТУРНИР", "CHOOSE A TOURNAMENT", "ELIGE UN TORNEO", "ESCOLHA UM TORNEIO", "TURNUVA SEÇ", "トーナメントを選ぼう", "토너먼트를 고르세요", "WÄHLE EIN TURNIER", "CHOISIS UN TOURNOI", "选择锦标赛", "選擇錦標賽"];
    public static readonly string[] ComingSoon =
        ["СКОРО", "COMING SOON", "PRÓXIMAMENTE", "EM BREVE", "YAKINDA", "近日公開", "출시 예정", "DEMNÄCHST", "BIENTÔT", "即将推出", "即將推出"];
    public static readonly string[] Sound =
        ["ЗВУК", "SOUND", "SONIDO", "SOM", "SES", "サウンド", "사운드", "TON", "SON", "声音", "聲音"];
    public static readonly string[] Vibration =
        ["ВИБРАЦИЯ", "VIBRATION", "VIBRACIÓN", "VIBRAÇÃO", "TİTREŞİM", "振動", "진동", "VIBRATION", "VIBRATION", "振动", "震動"];
    public static readonly string[] Close =
        ["ЗАКРЫТЬ", "CLOSE", "CERRAR", "FECHAR", "KAPAT", "閉じる", "닫기", "SCHLIESSEN", "FERMER", "关闭", "關閉"];

    // ---- couch play: pause, controls, results, quitting. English first; the other languages
    // fall back to it until they are translated. ----

    public static readonly string[] Paused = En("PAUSED");
    public static readonly string[] Resume = En("RESUME");
    public static readonly string[] Restart = En("RESTART");
    public static readonly string[] Controls = En("CONTROLS");
    public static readonly string[] Home = En("HOME");
    public static readonly string[] ConfirmRestart = En("Restart this match?");
    public static readonly string[] ConfirmHome = En("Confirm return to home page?");
    public static readonly string[] FocusLost = En("Paused while the window was in the background");
    /// <summary>"Pad N disconnected…": {0} is the pad's number.</summary>
    public static readonly string[] PadLost = En("Pad {0} disconnected: plug it back in, or press A on any free pad to take the seat");
    public static readonly string[] Quit = En("QUIT");
    public static readonly string[] ConfirmQuit = En("Quit the game?");
    /// <summary>{0} is the file's path.</summary>
    public static readonly string[] SavedTo = En("Saved to {0}");
    public static readonly string[] ShotFailed = En("The screenshot couldn't be saved.");
    public static readonly string[] GameOver = En("GAME OVER");
    public static readonly string[] PlayAgain = En("PLAY AGAIN");
    public static readonly string[] Draw = En("DRAW!");
    public static readonly string[] Winner = En("WINNER");
    public static readonly string[] Tied = En("tie");
    public static readonly string[] First = En("1st");
    public static readonly string[] Second = En("2nd");
    public static readonly string[] Third = En("3rd");
    public static readonly string[] Fourth = En("4th");
    /// <summary>{0} is the score.</summary>
    public static readonly string[] Points = En("{0} pts");
    public static readonly string[] OnePoint = En("1 pt");
    /// <summary>{0} is the match time, such as 00:42.</summary>
    public static readonly string[] OutAt = En("out at {0}");
    public static readonly string[] LastStanding = En("last standing");
    public static readonly string[] Finished = En("finished");
    public static readonly string[] NotFinished = En("did not finish");
    public static readonly string[] TeamWon = En("team won");
    public static readonly string[] TeamLost = En("team lost");
    public static readonly string[] Move = En("move");
    public static readonly string[] Action = En("action");
    public static readonly string[] Stick = En("stick");
    public static readonly string[] Numpad = En("numpad");

    public static readonly string[] GoalChicken = En("Carry chickens home");
    public static readonly string[] GoalBank = En("Bank the most cash, dodge the cars");
    public static readonly string[] GoalSoccer = En("Score goals for your side");
    public static readonly string[] GoalColorDash = En("Paint the most tiles");
    public static readonly string[] GoalGhost = En("Run from the ghosts: last one left wins");
    public static readonly string[] GoalBox = En("Punch the box for the best prize");
    public static readonly string[] GoalRace = En("First over the line wins");
    public static readonly string[] GoalTank = En("Last tank standing");
    public static readonly string[] GoalTankDeathmatch = En("Destroy the most tanks");
    public static readonly string[] GoalTankFlag = En("Bring the flag home");
    public static readonly string[] GoalBumper = En("Keep the balls out of your goal");
    public static readonly string[] GoalRun = En("Run, flip gravity, reach the finish");
    public static readonly string[] GoalNinja = En("Knock the other ninjas out");
    public static readonly string[] GoalBomb = En("Stay off the bombs: last one left wins");
    public static readonly string[] GoalSumo = En("Push the others off the ring");
    public static readonly string[] GoalSeaBattle = En("Sink the other colours' ships");
    public static readonly string[] GoalDemo = En("Grab the coins");

    /// <summary>The one-line goal of the game a scene plays, or null for a scene that is no game.</summary>
    public static string[]? GoalFor(string scene)
    {
        if (scene.StartsWith("RaceMap", StringComparison.Ordinal)) return GoalRace;
        if (scene.StartsWith("TankMap", StringComparison.Ordinal)) return GoalTank;
        if (scene.StartsWith("TankDeathmatch", StringComparison.Ordinal)) return GoalTankDeathmatch;
        if (scene.StartsWith("TankFlag", StringComparison.Ordinal)) return GoalTankFlag;
        if (scene.StartsWith("RunMap", StringComparison.Ordinal)) return GoalRun;
        return scene switch
        {
            "ChikkenGame" => GoalChicken,
            "BankGame" => GoalBank,
            "Soccer" => GoalSoccer,
            "ColorDash" => GoalColorDash,
            "Ghost" => GoalGhost,
            "BoxGame" => GoalBox,
            "Bumpercar" => GoalBumper,
            "SampleScene" => GoalRun,
            "Ninja" => GoalNinja,
            "BomberGame" => GoalBomb,
            "Sumo" => GoalSumo,
            "SeaBattle" => GoalSeaBattle,
            "MatchDemo" => GoalDemo,
            _ => null,
        };
    }

    /// <summary>A table whose other languages are still to be translated; they show the English.</summary>
    private static string[] En(string english)
    {
        var t = new string[Languages.Names.Length];
        for (int i = 0; i < t.Length; i++) t[i] = "";
        t[1] = english;
        return t;
    }

    /// <summary>The text of a table in the stored language, English where it has none.</summary>
    public static string Of(string[] table)
    {
        int i = Languages.IndexOf(Engine.PlayerPrefs.GetString(Languages.Key));
        string text = i >= 0 && i < table.Length ? table[i] : "";
        return string.IsNullOrEmpty(text) ? table[1] : text;
    }

    /// <summary>A table's text with one value put in.</summary>
    public static string Of(string[] table, string value) => Of(table).Replace("{0}", value, StringComparison.Ordinal);
}
