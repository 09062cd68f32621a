/*
 * Holds the wording of the tournament pages as parallel arrays, one per text, which
 * TournamentScreens passes whole to the menu widgets. The position in an array stands for the
 * language, so each array needs all eleven entries in the same order; a missing one would shift
 * every language after it.
 */
namespace Prattfeld.Tournament;

/// <summary>
/// Texts of the tournament screens in every language, in the menu's language order: Russian,
/// English, Spanish, Portuguese, Turkish, Japanese, Korean, German, French, Chinese simplified,
/// Chinese traditional.
/// </summary>
public static class TournamentTexts
{
    /// <summary>
    /// Heads the reel page that draws from all games; TanksTitle replaces it when only tank maps
    /// are drawn.
    /// </summary>
    public static readonly string[] RandomTitle =
        ["СЛУЧАЙНЫЙ ТУРНИР", "RANDOM TOURNAMENT", "TORNEO ALEATORIO", "TORNEIO ALEATÓRIO", "RASTGELE TURNUVA", "ランダムトーナメント", "랜덤 토너먼트", "ZUFALLSTURNIER", "TOURNOI ALÉATOIRE", "随机锦标赛", "隨機錦標賽"];
    public static readonly string[] TanksTitle =
        ["ТАНКОВЫЙ ТУРНИР", "TANK TOURNAMENT", "TORNEO DE TANQUES", "TORNEIO DE TANQUES", "TANK TURNUVASI", "戦車トーナメント", "탱크 토너먼트", "PANZERTURNIER", "TOURNOI DE TANKS", "坦克锦标赛", "坦克錦標賽"];
    /// <summary>
    /// The five is written into each string, so it must change together with
    /// TournamentPlan.LongStages.
    /// </summary>
    public static readonly string[] PickFiveTitle =
        ["ВЫБЕРИ 5 ИГР", "PICK 5 GAMES", "ELIGE 5 JUEGOS", "ESCOLHA 5 JOGOS", "5 OYUN SEÇ", "5つのゲームを選ぼう", "게임 5개를 고르세요", "WÄHLE 5 SPIELE", "CHOISIS 5 JEUX", "选择5个游戏", "選擇5個遊戲"];
    /// <summary>
    /// Likewise tied to TournamentPlan.ShortStages, which is 3.
    /// </summary>
    public static readonly string[] PickVersusTitle =
        ["2 НА 2: ВЫБЕРИ 3 ИГРЫ", "2 VS 2: PICK 3 GAMES", "2 CONTRA 2: ELIGE 3 JUEGOS", "2 CONTRA 2: ESCOLHA 3 JOGOS", "2'YE 2: 3 OYUN SEÇ", "2対2：3つのゲームを選ぼう", "2 대 2: 게임 3개를 고르세요", "2 GEGEN 2: WÄHLE 3 SPIELE", "2 CONTRE 2 : CHOISIS 3 JEUX", "2对2：选择3个游戏", "2對2：選擇3個遊戲"];
    /// <summary>
    /// Both Chinese entries are identical but must stay separate to keep the count at eleven.
    /// </summary>
    public static readonly string[] Clear =
        ["СБРОС", "CLEAR", "BORRAR", "LIMPAR", "TEMİZLE", "クリア", "지우기", "LEEREN", "EFFACER", "清除", "清除"];
    public static readonly string[] Drawing =
        ["ТРИ СЛУЧАЙНЫЕ ИГРЫ...", "DRAWING THREE GAMES...", "SORTEANDO TRES JUEGOS...", "SORTEANDO TRÊS JOGOS...", "ÜÇ OYUN ÇEKİLİYOR...", "3つのゲームを抽選中...", "게임 3개 추첨 중...", "DREI SPIELE WERDEN GEZOGEN...", "TIRAGE DE TROIS JEUX...", "正在抽取三个游戏...", "正在抽取三個遊戲..."];
    /// <summary>
    /// Shown by the footer of both choosers, so it names no number of games.
    /// </summary>
    public static readonly string[] PickHint =
        ["Нажимай игры в том порядке, в котором хочешь играть", "Press the games in the order you want to play them", "Pulsa los juegos en el orden en que quieras jugarlos", "Toque nos jogos na ordem em que quer jogá-los", "Oyunlara oynamak istediğin sırayla bas", "遊びたい順にゲームを押そう", "플레이할 순서대로 게임을 누르세요", "Drücke die Spiele in der Reihenfolge, in der ihr spielen wollt", "Appuie sur les jeux dans l'ordre où tu veux les jouer", "按想玩的顺序点选游戏", "按想玩的順序點選遊戲"];
}
