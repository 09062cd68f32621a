using Prattfeld.Engine;

using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Tournament;

/// <summary>
/// One reel of the random tournament's case. Every reel draws a picture when it is switched on;
/// the first keeps its draw, the second re-draws after 1 s until it differs from the first, the
/// third after 2 s until it differs from both. The picture keeps spinning until
/// <see cref="StopAt"/>, then lands on the drawn game.
/// </summary>
public abstract class Reel : Behaviour
{
    /// <summary>Re-draws before giving up on chance and taking the first free scene in table order.</summary>
    public const int MaxRedraws = 500;
    public const float SpinStep = 0.07f;

    public Sprite?[] LevelSprite = [];
    public int LevelNum;
    public string LevelName = "";
    public bool IsLevel1;
    public bool IsLevel2;
    public bool IsLevel3;
    /// <summary>The other reels: for reel 2 the first, for reel 3 the first and the second.</summary>
    public Reel? Level1;
    public Reel? Level2;

    /// <summary>The reel's window and the game name under it.</summary>
    public Image? Picture;
    public Label? Caption;
    /// <summary>Seconds after switching on when the reel stops spinning.</summary>
    public float StopAt = 2.5f;

    /// <summary>Entry -> the scene or maps it stands for.</summary>
    protected abstract string[][] Table { get; }

    private float shownFor;
    private float nextSpin;
    private bool stopped;

    /// <summary>The reel has landed on its game.</summary>
    public bool Stopped => stopped;

    protected override void OnEnable()
    {
        LevelName = "";
        stopped = false;
        shownFor = 0f;
        nextSpin = 0f;
        if (Caption != null) Caption.Text = "?";
        Draw();
        if (IsLevel1) LevelName = TournamentPlan.SceneOf(Table, LevelNum);
        else if (IsLevel2) Invoke(DrawSecond, 1f);
        else if (IsLevel3) Invoke(DrawThird, 2f);
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Draws an entry among those the build can play and shows its picture.</summary>
    private void Draw()
    {
        var table = Table;
        int playable = 0;
        for (int i = 0; i < table.Length; i++) if (TournamentPlan.EntryPlayable(table[i])) playable++;
        if (playable == 0) { LevelNum = 0; return; }
        int pick = Random.Range(0, playable);
        for (int i = 0; i < table.Length; i++)
        {
            if (!TournamentPlan.EntryPlayable(table[i])) continue;
            if (pick-- == 0) { LevelNum = i; break; }
        }
        ShowPicture(LevelNum);
    }

    public void DrawSecond() => Redraw(Level1?.LevelName, null);

    public void DrawThird() => Redraw(Level1?.LevelName, Level2?.LevelName);

    private void Redraw(string? a, string? b)
    {
        for (int tries = 0; tries < MaxRedraws; tries++)
        {
            Draw();
            LevelName = TournamentPlan.SceneOf(Table, LevelNum);
            if (Differs(LevelName, a, b)) return;
        }
        // Only reached when the build has very few games: take the first scene still free.
        var table = Table;
        for (int i = 0; i < table.Length; i++)
            foreach (var s in table[i])
                if (TournamentPlan.Exists(s) && Differs(s, a, b)) { LevelNum = i; LevelName = s; ShowPicture(i); return; }
    }

    private static bool Differs(string name, string? a, string? b) =>
        name.Length > 0 && name != a && name != b;

    protected override void Update()
    {
        if (stopped) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= StopAt && (IsLevel1 || LevelName.Length > 0))
        {
            stopped = true;
            ShowPicture(LevelNum);
            if (Caption != null) Caption.Text = TournamentPlan.Title(LevelName);
            if (Picture != null) Picture.Transform.LocalScale = new System.Numerics.Vector3(1.15f);
            return;
        }
        if (shownFor < nextSpin || LevelSprite.Length == 0) return;
        nextSpin = shownFor + SpinStep;
        ShowPicture(Random.Range(0, LevelSprite.Length));
    }

    protected override void LateUpdate()
    {
        // The landing pop settles back.
        if (!stopped || Picture == null) return;
        var s = Picture.Transform.LocalScale.X;
        if (s > 1f) Picture.Transform.LocalScale = new System.Numerics.Vector3(Math.Max(1f, s - Time.DeltaTime * 0.6f));
    }

    private void ShowPicture(int entry)
    {
        if (Picture != null && entry >= 0 && entry < LevelSprite.Length) Picture.Sprite = LevelSprite[entry];
    }
}

/// <summary>A reel over the game table.</summary>
public sealed class RandomLevel : Reel
{
    protected override string[][] Table => TournamentPlan.GameTable;
}

/// <summary>A reel over the tank battle maps.</summary>
public sealed class RandomLevelTanks : Reel
{
    protected override string[][] Table => TournamentPlan.TankTable;
}
