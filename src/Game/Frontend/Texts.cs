/*
 * Holds the menu captions as arrays in which the position alone tells the language. Widgets show
 * index 1, English, when built, and pass the whole array on for the other languages.
 * Translations.Load also finds these public static fields by reflection and files each array under
 * its English text, so a new field joins the shared table without being registered. An array whose
 * length differs from Languages.Names is left out of that table without an error.
 */
namespace Prattfeld.Frontend;

/// <summary>
/// Menu texts in every language, each table in <see cref="Languages.Names"/> order:
/// Russian, English, Spanish, Portuguese, Turkish, Japanese, Korean, German, French,
/// Chinese simplified, Chinese traditional.
/// </summary>
public static class Texts
{
    /// <summary>
    /// With German, index 7, Translations looks up "PLAY" and gets "SPIELEN". Rows from the
    /// embedded table load after these fields, so one with the same English text takes this one's
    /// place there.
    /// </summary>
    public static readonly string[] Play =
        ["ИГРАТЬ", "PLAY", "JUGAR", "JOGAR", "OYNA", "プレイ", "플레이", "SPIELEN", "JOUER", "开始游戏", "開始遊戲"];
    /// <summary>
    /// Equal texts, such as the English and German ones here, must still be written out, since
    /// leaving one out would shift the languages after it.
    /// </summary>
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
    /// <summary>
    /// The Russian text names an amount, 100 coins, while the others only say the gold is free, so
    /// a changed amount has to be changed here too.
    /// </summary>
    public static readonly string[] FreeGold =
        ["+100 МОНЕТ", "FREE GOLD", "ORO GRATIS", "OURO GRÁTIS", "BEDAVA ALTIN", "無料コイン", "무료 골드", "GRATIS GOLD", "OR GRATUIT", "免费金币", "免費金幣"];
    public static readonly string[] Settings =
        ["НАСТРОЙКИ", "SETTINGS", "AJUSTES", "AJUSTES", "AYARLAR", "設定", "설정", "OPTIONEN", "RÉGLAGES", "设置", "設定"];
    /// <summary>
    /// MenuWidgets.Page puts this on its back button, 2.6 units wide, so a new wording has to stay
    /// short.
    /// </summary>
    public static readonly string[] Back =
        ["НАЗАД", "BACK", "ATRÁS", "VOLTAR", "GERİ", "戻る", "뒤로", "ZURÜCK", "RETOUR", "返回", "返回"];
    public static readonly string[] ChooseGame =
        ["ВЫБЕРИ ИГРУ", "CHOOSE A GAME", "ELIGE UN JUEGO", "ESCOLHA UM JOGO", "OYUN SEÇ", "ゲームを選ぼう", "게임을 고르세요", "WÄHLE EIN SPIEL", "CHOISIS UN JEU", "选择游戏", "選擇遊戲"];
    /// <summary>
    /// The English text is a lookup key compared character by character, question mark included.
    /// Punctuation follows the language: a space before the mark in French, a full-width mark in
    /// Japanese and Chinese.
    /// </summary>
    public static readonly string[] HowMany =
        ["СКОЛЬКО ИГРОКОВ?", "HOW MANY PLAYERS?", "¿CUÁNTOS JUGADORES?", "QUANTOS JOGADORES?", "KAÇ OYUNCU?", "何人で遊ぶ？", "몇 명이 플레이하나요?", "WIE VIELE SPIELER?", "COMBIEN DE JOUEURS ?", "几位玩家？", "幾位玩家？"];
    /// <summary>
    /// Size the label for the longest wording: the French has 41 characters against 30 in English.
    /// </summary>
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
    /// <summary>
    /// MenuWidgets.Tile shows this on the ribbon of a tile that is not ready.
    /// </summary>
    public static readonly string[] ComingSoon =
        ["СКОРО", "COMING SOON", "PRÓXIMAMENTE", "EM BREVE", "YAKINDA", "近日公開", "출시 예정", "DEMNÄCHST", "BIENTÔT", "即将推出", "即將推出"];
    public static readonly string[] Sound =
        ["ЗВУК", "SOUND", "SONIDO", "SOM", "SES", "サウンド", "사운드", "TON", "SON", "声音", "聲音"];
    /// <summary>
    /// English, German and French share one spelling, which Relocalize can still trace back, as all
    /// three lead to the same English key.
    /// </summary>
    public static readonly string[] Vibration =
        ["ВИБРАЦИЯ", "VIBRATION", "VIBRACIÓN", "VIBRAÇÃO", "TİTREŞİM", "振動", "진동", "VIBRATION", "VIBRATION", "振动", "震動"];
    public static readonly string[] Close =
        ["ЗАКРЫТЬ", "CLOSE", "CERRAR", "FECHAR", "KAPAT", "閉じる", "닫기", "SCHLIESSEN", "FERMER", "关闭", "關閉"];
}
