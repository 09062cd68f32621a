/*
 * Builds the four-player and the versus standings screens in code when their scene is entered.
 * BuildFour and BuildVersus settle the stage count and hand it to Build, which makes the camera,
 * the backdrop and the leave buttons and calls BuildColumn once per slot. The pieces travel in a
 * Parts object to AddScript, which copies them into the standings script and then wires the
 * buttons to it. Everything the show reveals later, such as banner, stars, confetti and menu, is
 * built first and then switched off. Per-slot arrays are indexed by slot - 1 throughout.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Tournament;

/// <summary>
/// Builds the two standings scenes: one column per slot with its badge, total, points bar and
/// figure; the stage track on top; the leave buttons at the bottom. The versus scene pairs the
/// columns into the red and the blue side.
/// </summary>
public static class StandingsScene
{
    private static readonly Color Sky = Color.FromHex(0x1F2547);
    /// <summary>
    /// Column centres by slot - 1. They lie 4.6 apart and a card is 4.1 wide, which leaves a gap of
    /// 0.5 between neighbours; a wider ColumnSize needs wider spacing here and in VersusColumns.
    /// </summary>
    private static readonly float[] FourColumns = [-6.9f, -2.3f, 2.3f, 6.9f];
    // Red side (slots 1 and 4) on the left, blue side (2 and 3) on the right.
    private static readonly float[] VersusColumns = [-7.25f, 2.95f, 7.25f, -2.95f];
    private static readonly Vector2 ColumnSize = new(4.1f, 6.9f);
    private const float ColumnY = -0.35f;
    /// <summary>
    /// Height of the bar's foot, measured from the column's centre rather than the screen's. The
    /// track image and StandingsBar both use it, so the bar and its track move together.
    /// </summary>
    private const float BarBottom = -1.3f;
    /// <summary>
    /// Height a bar reaches at three points in every stage; the Unit set in BuildColumn is derived
    /// from it.
    /// </summary>
    private const float BarRoom = 2.45f;

    /// <summary>What the builder made, for the scene's script.</summary>
    private sealed class Parts
    {
        public required GameObject Controller;
        public required AudioSource Source;
        public required StandingsBoard Board;
        public required Template TextPrefab;
        /// <summary>
        /// The menu and its two buttons are created after the columns, so Build fills these members
        /// last and BuildColumn must not read them.
        /// </summary>
        public required GameObject ButtonMenu;
        public required Button HomeCorner;
        public required Button HomeButton;
        public required Button MenuButton;
        public readonly Label?[] CountText = new Label?[PlayerSlots.Count];
        public readonly Animation?[] Anim = new Animation?[PlayerSlots.Count];
        public readonly GameObject?[] BlackLight = new GameObject?[PlayerSlots.Count];
        public readonly GameObject?[] PlusObj = new GameObject?[PlayerSlots.Count];
        public readonly GameObject?[] Stars = new GameObject?[PlayerSlots.Count];
        public readonly GameObject?[] Confetti = new GameObject?[PlayerSlots.Count];
        public readonly StandingsBar?[] Bars = new StandingsBar?[PlayerSlots.Count];
    }

    [SceneBuilder(SceneNames.Tournament)]
    public static void BuildFour(Scene scene)
    {
        // Only a stored 1 selects the five-stage layout. The count decides both the number of
        // stage dots and how much a point adds to a bar.
        int stages = PlayerPrefs.GetInt(SettingKeys.IsBigTournament) == 1 ? TournamentPlan.LongStages : TournamentPlan.ShortStages;
        var p = Build(versus: false, stages);
        AddScript<TournamentScript>(p);
    }

    [SceneBuilder(SceneNames.TournamentVS)]
    public static void BuildVersus(Scene scene)
    {
        // The stage count is fixed here, so the big-tournament setting has no influence on the
        // versus screen.
        var p = Build(versus: true, TournamentPlan.ShortStages);
        AddScript<TournamentScriptVS>(p);
    }

    /// <summary>The standings rule on the controller, handed the screen's parts and wired to its buttons.</summary>
    private static void AddScript<T>(Parts p) where T : StandingsScript, new()
    {
        var script = p.Controller.AddComponent<T>(t =>
        {
            // Elements are copied into the arrays the script already owns. Array.Copy throws if
            // either side is shorter than PlayerSlots.Count, so both classes must size their
            // arrays by that constant.
            Array.Copy(p.CountText, t.CountText, PlayerSlots.Count);
            Array.Copy(p.Anim, t.Anim, PlayerSlots.Count);
            Array.Copy(p.BlackLight, t.BlackLight, PlayerSlots.Count);
            Array.Copy(p.PlusObj, t.PlusObj, PlayerSlots.Count);
            Array.Copy(p.Stars, t.Stars, PlayerSlots.Count);
            Array.Copy(p.Confetti, t.Confetti, PlayerSlots.Count);
            Array.Copy(p.Bars, t.Bars, PlayerSlots.Count);
            t.TextPrefab = p.TextPrefab;
            t.ButtonMenu = p.ButtonMenu;
            t.Board = p.Board;
            t.Source = p.Source;
            t.CountPlusSound = TournamentSfx.CountPlus;
            t.LuserSound = TournamentSfx.Luser;
            t.WinnerSound = TournamentSfx.Winner;
            t.ButtonSound = Sfx.Button;
        });
        // The script has to exist before this call, because the buttons receive delegates bound to
        // that instance.
        Wire(p, script.MainMenuButton, script.ConfirmHome, script.MainButton);
    }

    private static void Wire(Parts p, Action ask, Action confirmed, Action home)
    {
        // The question must sit on the same object as the script: MainMenuButton finds it with
        // GetComponent, and without it the home buttons would silently do nothing. Both HOME
        // buttons ask first, while MENU leaves at once.
        p.Controller.AddComponent<HomeQuestion>(q => q.OnYes = confirmed);
        p.HomeCorner.OnClick(ask);
        p.HomeButton.OnClick(ask);
        p.MenuButton.OnClick(home);
    }

    private static Parts Build(bool versus, int stages)
    {
        // This one object also carries the audio source, the board, the standings script and the
        // home question, and is handed on as Controller.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.BackgroundColor = Sky);
        var source = cam.AddComponent<AudioSource>();
        var canvas = Ui.Canvas("StandingsCanvas", 10);

        // One unit larger than the screen in each direction, so it reaches half a unit past every
        // edge.
        Ui.Image(canvas, "Background", Vector2.Zero, new Vector2(Ui.ScreenWidth + 1, Ui.ScreenHeight + 1), Sky, order: -30);
        for (int i = 0; i < 6; i++)
        {
            // The remainder reuses the slot colours for lights five and six. Lights alternate
            // between top and bottom while x runs from -8 to 8 in steps of 3.2.
            var c = Palette.Slots[i % 4];
            Ui.Image(canvas, "Light" + (i + 1), new Vector2(-8f + i * 3.2f, i % 2 == 0 ? 3.4f : -3.6f), new Vector2(4.6f, 4.6f),
                c.WithAlpha(0.1f), Sprite.Disc("Glow", 1f, Color.White), order: -29);
        }
        NoteFountain.Add(canvas, new Vector2(-9.4f, -1.5f), order: 30);

        var board = cam.AddComponent<StandingsBoard>();
        Ui.Image(canvas, "TopStrip", new Vector2(0, 4.75f), new Vector2(Ui.ScreenWidth + 1, 1.3f), Color.FromHex(0x161B38), order: -20);
        board.Title = Ui.Text(canvas, "Title", "STANDINGS", new Vector2(0, 4.85f), 0.6f, Palette.Paper, TextAlign.Center, new Vector2(11, 0.8f), 5);
        // Sized for the longest tournament whatever the stage count. With three stages the last
        // two entries stay null, so code that walks the dots must allow for null.
        var dots = new Image?[TournamentPlan.LongStages];
        for (int i = 0; i < stages; i++)
        {
            // Centres the row on x = 0: three stages give -0.7, 0 and 0.7, five give -1.4 to 1.4.
            float x = (i - (stages - 1) / 2f) * 0.7f;
            dots[i] = Ui.Image(canvas, "Stage" + (i + 1), new Vector2(x, 4.3f), new Vector2(0.34f, 0.34f), StandingsBoard.DotLater, Sprite.Disc("StageDot", 0.17f, Color.White), order: 4);
        }
        board.StageDots = dots;

        var banner = Ui.Node(canvas, "ChampionBanner", new Vector2(0, 4.6f));
        Ui.Panel(banner, "Ribbon", Vector2.Zero, new Vector2(13.5f, 1.25f), Palette.Gold, 0.4f, order: 40);
        Ui.Image(banner, "CupLeft", new Vector2(-6.1f, 0), new Vector2(0.95f, 0.95f), Color.White, StageArt.Cup(), order: 41);
        Ui.Image(banner, "CupRight", new Vector2(6.1f, 0), new Vector2(0.95f, 0.95f), Color.White, StageArt.Cup(), order: 41);
        board.ChampionText = Ui.Text(banner, "Text", "", Vector2.Zero, 0.62f, Palette.Ink, TextAlign.Center, new Vector2(11, 1f), 42);
        banner.AddComponent<Animation>(a =>
        {
            // Overshoots before settling: the scale starts at 0.6, peaks at 1.15 two thirds of the
            // way through, and is back near 0.99 when the last step sets it to exactly 1.
            a.Add(new AnimClip("Pop", 0.5f, (go, t) => go.Transform.LocalScale = StandingsKit.Scale(t < 1 ? 0.6f + 0.55f * MathF.Sin(t * MathF.PI * 0.75f) : 1f)));
            a.PlayOnEnable = "Pop";
        });
        banner.SetActive(false);
        board.ChampionBanner = banner;

        if (versus)
        {
            for (int side = 0; side < 2; side++)
            {
                // 5.1 is the midpoint of a side's two columns, 2.95 and 7.25, and the 8.9 width
                // frames both cards. Changing VersusColumns means changing these too. Order -12
                // keeps the panel behind the cards at -10.
                float x = side == 0 ? -5.1f : 5.1f;
                var colour = side == 0 ? Color.Red : Color.Blue;
                Ui.Image(canvas, side == 0 ? "RedSide" : "BlueSide", new Vector2(x, ColumnY), new Vector2(8.9f, 7.4f), colour.WithAlpha(0.22f), corner: 0.45f, order: -12);
            }
            var vs = Ui.Text(canvas, "VS", "VS", new Vector2(0, ColumnY + 0.2f), 1.3f, Palette.Gold, TextAlign.Center, new Vector2(2, 1.5f), 6);
            vs.OutlineColor = Palette.Ink;
        }

        // StandingsKit.FloatPoints creates copies of this and sets their place and text. Label and
        // FloatUp share one object because FloatUp looks for the label on its own object to fade
        // it. Order 35 draws the number above a column's dimming cover at 30.
        var textPrefab = new Template("PointsText", go =>
        {
            go.AddComponent<Label>(l =>
            {
                l.FontSize = 0.8f;
                l.Color = Palette.Good;
                l.SortingOrder = 35;
            });
            go.AddComponent<FloatUp>();
        });

        var parts = new Parts
        {
            Controller = cam,
            Source = source,
            Board = board,
            TextPrefab = textPrefab,
            ButtonMenu = null!,
            HomeCorner = Ui.Button(canvas, "HomeCorner", "HOME", new Vector2(-8.35f, 4.75f), new Vector2(1.9f, 0.8f), Palette.PanelLight, null, 0.34f),
            HomeButton = null!,
            MenuButton = null!,
        };

        var columns = versus ? VersusColumns : FourColumns;
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
            BuildColumn(canvas, slot, columns[slot - 1], stages, parts, board);

        board.NextUp = Ui.Text(canvas, "NextUp", "", new Vector2(0, -4.55f), 0.42f, Palette.Muted, TextAlign.Center, new Vector2(12, 0.6f), 5);

        var menu = Ui.Node(canvas, "ButtonMenu", new Vector2(0, -4.5f));
        parts.HomeButton = Ui.Button(menu, "MainMenuButton", "HOME", new Vector2(-2.2f, 0), new Vector2(3.8f, 0.95f), Palette.Accent, null, 0.44f);
        parts.MenuButton = Ui.Button(menu, "MainButton", "MENU", new Vector2(2.2f, 0), new Vector2(3.8f, 0.95f), Palette.PanelLight, null, 0.44f);
        // Hidden until the script's GetButtons shows it and gives a button the keyboard focus.
        menu.SetActive(false);
        parts.ButtonMenu = menu;
        return parts;
    }

    private static void BuildColumn(GameObject canvas, int slot, float x, int stages, Parts p, StandingsBoard board)
    {
        // Slots count from 1, arrays from 0.
        int i = slot - 1;
        var colour = PlayerSlots.DrawColour(slot);
        var col = Ui.Node(canvas, "Column" + PlayerSlots.Colour(slot), new Vector2(x, ColumnY));
        Ui.Panel(col, "Card", Vector2.Zero, ColumnSize, Palette.Panel, 0.35f, order: -10);
        // Half the header's 0.6 height is taken off the card's top edge, so the two tops are flush
        // at 3.45 above the centre.
        Ui.Image(col, "Header", new Vector2(0, ColumnSize.Y / 2 - 0.3f), new Vector2(ColumnSize.X, 0.6f), colour, corner: 0.3f, order: -8);
        Ui.Text(col, "Name", PlayerSlots.Colour(slot).ToUpperInvariant(), new Vector2(0, ColumnSize.Y / 2 - 0.3f), 0.42f,
            slot == 4 ? Palette.Ink : Palette.Paper, TextAlign.Center, new Vector2(3.6f, 0.55f), 2);

        // Badge and who holds the seat.
        Ui.Image(col, "BadgeRing", new Vector2(-1.35f, 2.45f), new Vector2(0.8f, 0.8f), Palette.Paper, Sprite.Disc("BadgeRing", 0.55f, Color.White), order: 1);
        var avatar = Ui.Image(col, "touxiang", new Vector2(-1.35f, 2.45f), new Vector2(0.66f, 0.66f), colour, Sprite.Disc("Badge", 0.46f, Color.White), order: 2);
        var deco = Ui.Image(avatar.GameObject, "zhuangshi", new Vector2(0, 0.3f), new Vector2(0.6f, 0.42f), Color.White, null, order: 3);
        deco.GameObject.SetActive(false);
        board.touxiangs[i] = avatar;
        board.zhuangshi[i] = deco;
        board.SeatLabels[i] = Ui.Text(col, "Seat", "", new Vector2(0.45f, 2.45f), 0.34f, Palette.Muted, TextAlign.Center, new Vector2(2.6f, 0.5f), 2);

        // Total, plus marker and stars.
        var total = Ui.Text(col, "CountText", "0", new Vector2(0, 1.65f), 0.95f, Palette.Gold, TextAlign.Center, new Vector2(2.4f, 1.0f), 6);
        total.OutlineColor = Palette.Ink;
        p.CountText[i] = total;
        var plus = Ui.Image(col, "PlusObj", new Vector2(1.3f, 1.7f), new Vector2(0.6f, 0.6f), Color.White, StageArt.Plus, order: 7).GameObject;
        plus.AddComponent<Animation>(a =>
        {
            // Shrinks evenly from 1.5 to normal size, passing 1.25 halfway. It plays on enabling,
            // so the marker must be switched off and on again to repeat it.
            a.Add(new AnimClip("Pop", 0.4f, (go, t) => go.Transform.LocalScale = StandingsKit.Scale(t < 1 ? 1.5f - 0.5f * t : 1f)));
            a.PlayOnEnable = "Pop";
        });
        plus.SetActive(false);
        p.PlusObj[i] = plus;
        var stars = Ui.Node(col, "Stars", new Vector2(0, 1.65f));
        stars.AddComponent<ParticleEffect>(e =>
        {
            e.Capacity = 40;
            // With Emitting off, the burst on enabling is the whole effect.
            e.BurstOnEnable = 28;
            e.Emitting = false;
            e.Lifetime = 0.9f;
            e.StartSpeedMin = 1.5f;
            e.StartSpeedMax = 4f;
            e.StartSize = 0.16f;
            e.Gravity = new Vector2(0, -3f);
            e.Color = Palette.Gold;
            e.EndColor = Palette.Paper.WithAlpha(0f);
            e.SortingOrder = 20;
        });
        stars.SetActive(false);
        p.Stars[i] = stars;

        // Points bar over its track.
        Ui.Image(col, "BarTrack", new Vector2(0, BarBottom + BarRoom / 2), new Vector2(1.5f, BarRoom + 0.1f), Color.FromHex(0x1A2040), corner: 0.2f, order: -6);
        var bar = Ui.Image(col, "Bar", new Vector2(0, BarBottom), new Vector2(1.3f, 0.12f), colour, corner: 0.15f, order: -5);
        p.Bars[i] = bar.GameObject.AddComponent<StandingsBar>(b =>
        {
            b.Bar = bar;
            b.Bottom = BarBottom;
            // Scales the bar to the tournament's length: three stages give 2.45 / 9, about 0.27
            // per point, and five give 2.45 / 15, about 0.16. StandingsBar has no upper limit, so
            // a total above three points per stage would outgrow the track.
            b.Unit = BarRoom / (3f * stages);
        });

        // The figure, and the crown with confetti it gets as champion.
        var spot = Ui.Node(col, "FigureSpot", new Vector2(0, -2.2f));
        var figure = Ui.Node(spot, "Figure", Vector2.Zero);
        var seats = Seating.Seat(PlayerPrefs.GetInt(SettingKeys.PlayerNumers), PlayerPrefs.GetInt(SettingKeys.NeedBot));
        Ui.Image(figure, "Body", Vector2.Zero, new Vector2(1.35f, 1.35f), Color.White, FigureArt(slot, seats[i] == SeatKind.Bot), order: 8);
        p.Anim[i] = figure.AddComponent<Animation>(FigureClips);

        // A child of the figure, so crown and confetti follow it through the winner's hops.
        var confetti = Ui.Node(figure, "Confetti", new Vector2(0, 0.85f));
        Ui.Image(confetti, "Crown", new Vector2(0, 0.05f), new Vector2(1.0f, 0.72f), Palette.Gold, MatchScene.Crown(), order: 12);
        confetti.AddComponent<ParticleEffect>(e =>
        {
            // Leaves room for the opening burst plus the stream: 70 + 18 × 1.8 is about 102
            // particles alive at once. Raise it along with the burst, rate or lifetime.
            e.Capacity = 120;
            e.BurstOnEnable = 70;
            e.RatePerSecond = 18f;
            e.Lifetime = 1.8f;
            e.StartSpeedMin = 3f;
            e.StartSpeedMax = 7f;
            e.DirectionDegrees = 90f;
            e.SpreadDegrees = 80f;
            e.StartSize = 0.14f;
            e.EndSizeFactor = 0.8f;
            e.Gravity = new Vector2(0, -6f);
            e.Color = colour;
            e.EndColor = Palette.Gold.WithAlpha(0f);
            e.SortingOrder = 25;
        });
        confetti.SetActive(false);
        p.Confetti[i] = confetti;

        // Dimmed until the slot's turn.
        var dim = Ui.Node(col, "BlackLight", Vector2.Zero);
        // Order 30 lies above everything else in the column, where confetti is highest at 25.
        // Unlike the other effects this cover is left active, so each column starts dark.
        dim.AddComponent<Image>(im => { im.Size = ColumnSize; im.Color = new Color(0.04f, 0.05f, 0.12f, 0.62f); im.Corner = 0.35f; im.SortingOrder = 30; });
        p.BlackLight[i] = dim;
    }

    /// <summary>
    /// Static, so the drawn figures outlive a scene and are reused by the next standings screen.
    /// The key is slot and bot flag, not colour: a figure keeps the colour it had when first drawn.
    /// </summary>
    private static readonly Dictionary<(int, bool), Sprite> Figures = new();

    private static Sprite FigureArt(int slot, bool bot)
    {
        // Lookup and insertion happen under one lock because Dictionary does not support
        // concurrent writes.
        lock (Figures)
        {
            if (!Figures.TryGetValue((slot, bot), out var s)) Figures[(slot, bot)] = s = Frontend.GameIcons.Figure(PlayerSlots.DrawColour(slot), bot);
            return s;
        }
    }

    /// <summary>The figure's moves: five dances for points, three sulks for none, and the champion's.</summary>
    private static void FigureClips(Animation a)
    {
        // Clip names must match the lists in StandingsKit, which picks from them at random. The
        // absolute sine gives three hops of 0.55, each lasting 0.4 s.
        a.Add(Move("WinDance1", 1.2f, t => (0, MathF.Abs(MathF.Sin(t * MathF.PI * 3)) * 0.55f, 0, 1, 1)));
        // One full turn during a single jump, upside down at the top. Ending at -360 degrees looks
        // the same as the rest angle, so the reset does not show.
        a.Add(Move("WinDance2", 1.2f, t => (0, MathF.Sin(t * MathF.PI) * 0.5f, -360f * Ease(t), 1, 1)));
        a.Add(Move("WinDance3", 1.3f, t => (0, 0.1f * MathF.Abs(MathF.Sin(t * MathF.PI * 4)), 22f * MathF.Sin(t * MathF.PI * 6) * (1 - t), 1, 1)));
        a.Add(Move("WinDance4", 1.2f, t =>
        {
            // Positive s lifts, narrows and stretches the figure; negative s flattens and widens
            // it, with Max keeping it from sinking. At t = 1/8, s is 0.875, giving a height of
            // 0.13, a width of 0.81 and a length of 1.22. The factor 1 - t lets the bounce die
            // out.
            float s = MathF.Sin(t * MathF.PI * 4) * (1 - t);
            return (0, 0.15f * MathF.Max(0, s), 0, 1 - 0.22f * s, 1 + 0.25f * s);
        }));
        a.Add(Move("WinDance5", 1.4f, t => (0.45f * MathF.Sin(t * MathF.PI * 4) * (1 - t), 0.25f * MathF.Abs(MathF.Sin(t * MathF.PI * 8)) * (1 - t), 0, 1, 1)));
        // d swells from 0 to 1 at half time and returns, so the figure slumps to three quarters of
        // its height and straightens up again.
        a.Add(Move("SadAnimation1", 1.6f, t => { float d = MathF.Sin(t * MathF.PI); return (0, -0.12f * d, 0, 1 + 0.08f * d, 1 - 0.25f * d); }));
        a.Add(Move("SadAnimation2", 1.4f, t => (0.08f * MathF.Sin(t * MathF.PI * 10) * (1 - t), 0, 0, 1, 1)));
        a.Add(Move("SadAnimation3", 1.8f, t => { float d = MathF.Sin(t * MathF.PI); return (0, -0.3f * d, 18f * d, 1, 1); }));
        // Position and angle are the same at both ends of the clip, so the loop has no visible
        // seam. The 1.08 scale stays on as long as it plays.
        a.Add(Move(StandingsKit.WinnerClip, 0.9f, t => (0, 0.6f * MathF.Abs(MathF.Sin(t * MathF.PI)), 10f * MathF.Sin(t * MathF.PI * 2), 1.08f, 1.08f), loop: true));
    }

    /// <summary>
    /// Smooth start and stop for t from 0 to 1: a quarter of the time covers only about 0.16 of the
    /// way, half covers 0.5.
    /// </summary>
    private static float Ease(float t) => t * t * (3 - 2 * t);

    /// <summary>A move about the figure's rest pose; it ends back at rest.</summary>
    private static AnimClip Move(string name, float seconds, Func<float, (float x, float y, float angle, float sx, float sy)> pose, bool loop = false) =>
        new(name, seconds, (go, t) =>
        {
            // A finished one-shot clip gets the exact rest pose, which drops rounding left over
            // from the sines. Looping clips skip this and keep their own pose at t = 1.
            var (x, y, angle, sx, sy) = !loop && t >= 1f ? (0f, 0f, 0f, 1f, 1f) : pose(Math.Clamp(t, 0f, 1f));
            // Position, angle and scale are all written on every step, so a new clip leaves no
            // trace of one it interrupts.
            go.Transform.LocalPosition = new Vector3(x, y, 0);
            go.Transform.Angle = angle;
            go.Transform.LocalScale = new Vector3(sx, sy, 1);
        }, loop);
}
