using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Frontend;

namespace Prattfeld.Match;

/// <summary>What a game's scene asks of the shared match scene.</summary>
public sealed class MatchSceneOptions
{
    public int GameId { get; init; }
    public string GameName { get; init; } = "";
    public RankingRule Rule { get; init; } = RankingRule.Score;
    public BotStyle Bots { get; init; } = BotStyle.Separate;
    /// <summary>Match clock in seconds; 0 = none (no clock label either).</summary>
    public float ClockSeconds { get; init; }
    public string StandingsScene { get; init; } = SceneNames.Tournament;
    /// <summary>Per-slot score labels beside the badges (score games).</summary>
    public bool ShowScores { get; init; } = true;
    /// <summary>An on-screen stick in each slot's corner (switched on for human slots).</summary>
    public bool Joysticks { get; init; } = true;
    /// <summary>An action button in each slot's corner, pressed also by the slot's action key.</summary>
    public bool ActionButtons { get; init; }
    public string ActionCaption { get; init; } = "GO";
    public Color Background { get; init; } = Color.FromHex(0x2E7D4F);
    public bool Music { get; init; } = true;
    /// <summary>The game's goal in one line on the controls cards; by default the one the scene's name calls for.</summary>
    public string? Goal { get; init; }
}

/// <summary>The pieces the shared builder made, for the game to wire to its players.</summary>
public sealed class MatchSceneParts
{
    /// <summary>The main camera; it carries the <see cref="MatchFlow"/> and is where the game adds its controller.</summary>
    public required GameObject Controller { get; init; }
    public required MatchFlow Flow { get; init; }
    public required GameObject Canvas { get; init; }
    /// <summary>Each slot's corner node (badge, score, controls), index = slot - 1.</summary>
    public required GameObject[] Corners { get; init; }
    public OnScreenJoystick?[] Joysticks { get; } = new OnScreenJoystick?[PlayerSlots.Count];
    /// <summary>Action buttons: bind them with <c>OnPress</c>/<c>OnClick</c> to the player's public operation.</summary>
    public Button?[] ActionButtons { get; } = new Button?[PlayerSlots.Count];
    public Button? HomeButton { get; set; }
    public Button? RestartButton { get; set; }
    public Button? MainButton { get; set; }
    public Button? AnotherGameButton { get; set; }
    public PauseMenu? Pause { get; set; }
    /// <summary>The cards shown before play, index = slot - 1.</summary>
    public ControlsCard?[] ControlsCards { get; } = new ControlsCard?[PlayerSlots.Count];
}

/// <summary>
/// Builds what every match scene shares: camera, canvas, the four corners (badge, score label,
/// stick, action button), the clock, the start count-in, the game-over panel with its markers
/// and buttons, the home button and the music. The game builds only its field and players.
/// Corners: slot 1 top left, 2 top right, 3 bottom right, 4 bottom left, so the two-team sides
/// (1 and 4, 2 and 3) sit left and right.
/// </summary>
public static class MatchScene
{
    public const float HalfWidth = Ui.ScreenWidth / 2f;
    public const float HalfHeight = Ui.ScreenHeight / 2f;

    /// <summary>Direction of the slot's corner: x and y are -1 or 1.</summary>
    public static Vector2 CornerSign(int slot) => slot switch
    {
        1 => new Vector2(-1, 1),
        2 => new Vector2(1, 1),
        3 => new Vector2(1, -1),
        4 => new Vector2(-1, -1),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "Player slots run from 1 to 4."),
    };

    /// <summary>A point inset from the slot's corner of the screen (or world: the camera shows the same 19.2 x 10.8).</summary>
    public static Vector2 FromCorner(int slot, Vector2 inset)
    {
        var s = CornerSign(slot);
        return new Vector2(s.X * (HalfWidth - inset.X), s.Y * (HalfHeight - inset.Y));
    }

    public static MatchSceneParts Build(MatchSceneOptions o)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>(c => c.BackgroundColor = o.Background);
        var source = cam.AddComponent<AudioSource>();
        var flow = cam.AddComponent<MatchFlow>(f =>
        {
            f.GameId = o.GameId;
            f.GameName = o.GameName;
            f.Rule = o.Rule;
            f.Bots = o.Bots;
            f.ClockSeconds = o.ClockSeconds;
            f.StandingsScene = o.StandingsScene;
            f.Source = source;
            f.SoundGo = Sfx.Go;
            f.TimerSound = Sfx.Timer;
            f.ButtonSound = Sfx.Button;
        });

        if (o.Music)
        {
            var music = new GameObject("BGMusic", cam);
            music.AddComponent<AudioSource>(a => { a.Clip = Components.Music.Match; a.Loop = true; a.Music = true; a.PlayOnAwake = true; a.Volume = 0.5f; });
            flow.BGMusic = music;
        }

        var canvas = Ui.Canvas("MatchCanvas", sortOrder: 10);
        var corners = new GameObject[PlayerSlots.Count];
        var parts = new MatchSceneParts { Controller = cam, Flow = flow, Canvas = canvas, Corners = corners };
        var scores = new List<Label?>();
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            corners[slot - 1] = BuildCorner(canvas, slot, o, flow, parts, scores);
        }
        if (o.ShowScores) flow.ColorText = scores.ToArray();

        if (o.ClockSeconds > 0)
        {
            var clock = Ui.Panel(canvas, "Clock", new Vector2(0, HalfHeight - 0.55f), new Vector2(2.6f, 0.85f), Palette.Panel, 0.4f);
            var text = Ui.Text(clock, "TimerText", ClockText.Format(o.ClockSeconds), Vector2.Zero, 0.6f, Palette.Paper);
            flow.TimerText = [text];
        }

        string? goal = o.Goal ?? GameGoals.For(SceneManager.GetActiveScene().Name);
        var pause = PauseMenu.Create(flow, goal);
        flow.Pause = pause;
        parts.Pause = pause;
        var homePos = o.ClockSeconds > 0 ? new Vector2(-2.0f, HalfHeight - 0.55f) : new Vector2(0, HalfHeight - 0.55f);
        parts.HomeButton = Ui.Button(canvas, "HomeButton", "II", homePos, new Vector2(0.9f, 0.8f), Palette.PanelLight, pause.PauseButton, 0.42f);
        // On a dark chip: a light field or kerb behind the button would swallow the letters.
        Ui.Image(parts.HomeButton.GameObject, "KeyChip", new Vector2(0, -0.55f), new Vector2(0.6f, 0.3f), Palette.Ink.WithAlpha(0.8f), corner: 0.1f, order: 5);
        Ui.Text(parts.HomeButton.GameObject, "KeyName", KeyCodes.Name(KeyCodes.Escape), new Vector2(0, -0.55f), 0.2f, Palette.Paper, order: 6).OutlineColor = Palette.Ink;

        BuildControlsCards(canvas, flow, parts, goal);
        flow.TimerAnimation = BuildCountIn(canvas);
        BuildGameOver(canvas, flow, parts);
        return parts;
    }

    private static GameObject BuildCorner(GameObject canvas, int slot, MatchSceneOptions o, MatchFlow flow, MatchSceneParts parts, List<Label?> scores)
    {
        var colour = PlayerSlots.DrawColour(slot);
        var sign = CornerSign(slot);
        // A decoration rises above its badge, so the top badges sit lower to keep it on screen.
        var corner = Ui.Node(canvas, "Corner" + PlayerSlots.Colour(slot), FromCorner(slot, new Vector2(0.8f, sign.Y > 0 ? 0.95f : 0.7f)));

        // Badge: the avatar colour disc with the decoration on top (hidden until chosen in the shop).
        var ring = Ui.Image(corner, "BadgeRing", Vector2.Zero, new Vector2(1.1f), Palette.Paper, Sprite.Disc("BadgeRing", 0.55f, Color.White), order: 1);
        var avatar = Ui.Image(corner, "touxiang", Vector2.Zero, new Vector2(0.92f), colour, Sprite.Disc("Badge", 0.46f, Color.White), order: 2);
        // The pictures are drawn around a badge one unit across, as in the shop: same centre, same size.
        var deco = Ui.Image(avatar.GameObject, "zhuangshi", Vector2.Zero, new Vector2(0.92f), Color.White, null, order: 3);
        deco.GameObject.SetActive(false);
        SlotMarks.Mark(corner, slot, new Vector2(-sign.X * 0.42f, -sign.Y * 0.42f), 0.42f, order: 6);
        flow.touxiangs[slot - 1] = avatar;
        flow.zhuangshi[slot - 1] = deco;
        _ = ring;

        if (o.ShowScores)
        {
            var chip = Ui.Panel(corner, "ScoreChip", new Vector2(-sign.X * 1.25f, 0), new Vector2(1.2f, 0.7f), colour.Darker(0.25f), 0.3f);
            scores.Add(Ui.Text(chip, "ColorText", "0", Vector2.Zero, 0.5f, Palette.Paper));
        }

        if (o.Joysticks || o.ActionButtons)
        {
            // Switched on by seating for human slots only.
            var controls = Ui.Node(canvas, "Joystick" + PlayerSlots.Colour(slot), FromCorner(slot, new Vector2(1.4f, 2.3f)));
            controls.SetActive(false);
            flow.JoystickObject[slot - 1] = controls;
            if (o.Joysticks)
            {
                var stickBase = Ui.Image(controls, "Base", Vector2.Zero, new Vector2(1.6f), colour.WithAlpha(0.28f), Sprite.Disc("StickBase", 0.8f, Color.White));
                var knob = Ui.Image(controls, "Knob", Vector2.Zero, new Vector2(0.75f), colour.WithAlpha(0.85f), Sprite.Disc("StickKnob", 0.375f, Color.White), order: 1);
                parts.Joysticks[slot - 1] = stickBase.GameObject.AddComponent<OnScreenJoystick>(j => { j.Slot = slot; j.Knob = knob.Transform; });
                knob.Transform.SetParent(stickBase.Transform, false);
            }
            if (o.ActionButtons)
            {
                var pos = o.Joysticks ? new Vector2(-sign.X * 1.9f, 0) : Vector2.Zero;
                var b = Ui.Button(controls, "ActionButton", o.ActionCaption, pos, new Vector2(1.15f, 1.15f), colour, null, 0.4f);
                b.HotKey = SlotInput.ActionButton(slot);
                parts.ActionButtons[slot - 1] = b;
                // The key that presses it, under the caption: the zone's key, or A while its pad is in use.
                var keyName = Ui.Text(b.GameObject, "KeyName", "", new Vector2(0, -0.78f), 0.22f, Palette.Paper, order: 6);
                keyName.OutlineColor = Palette.Ink;
                keyName.GameObject.AddComponent<SlotKeyLabel>(k => k.Slot = slot);
            }
        }
        return corner;
    }

    /// <summary>The seated humans' controls, one card toward the middle from each corner, until a moment after "GO!".</summary>
    private static void BuildControlsCards(GameObject canvas, MatchFlow flow, MatchSceneParts parts, string? goal)
    {
        var node = Ui.Node(canvas, "ControlsCards", Vector2.Zero);
        var shower = node.AddComponent<ControlsCards>(c => c.Flow = flow);
        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var card = ControlsCard.Build(node, slot, FromCorner(slot, new Vector2(5.9f, 2.1f)), goal);
            shower.Cards[slot - 1] = card;
            parts.ControlsCards[slot - 1] = card;
        }
    }

    /// <summary>A big 3-2-1-GO! that runs from "StartAnimation" over the start of play.</summary>
    private static GameObject BuildCountIn(GameObject canvas)
    {
        var node = Ui.Node(canvas, "TimerAnimation", Vector2.Zero);
        var label = node.AddComponent<Label>(l => { l.Text = "3"; l.FontSize = 2.4f; l.Color = Palette.Paper; l.OutlineColor = Palette.Ink; l.SortingOrder = 20; });
        string[] steps = ["3", "2", "1"];
        var clip = new AnimClip("StartAnimation", 1.4f, (go, t) =>
        {
            // 0.7 s of count-in lands "GO!" on the moment play starts.
            float at = t * 1.4f;
            var l = go.GetComponent<Label>();
            if (l == null) return;
            if (at < 0.7f)
            {
                int i = Math.Min(2, (int)(at / (0.7f / 3f)));
                l.Text = steps[i];
                float local = at % (0.7f / 3f) / (0.7f / 3f);
                go.Transform.LocalScale = new Vector3(1.6f - 0.6f * local);
                l.Color = Palette.Paper;
            }
            else
            {
                l.Text = "GO!";
                float local = (at - 0.7f) / 0.7f;
                go.Transform.LocalScale = new Vector3(1f + 0.5f * local);
                l.Color = Palette.Gold.WithAlpha(1f - local * local);
            }
            if (t >= 1f) go.SetActive(false);
        });
        node.AddComponent<Animation>(a => { a.Add(clip); a.PlayOnEnable = "StartAnimation"; });
        _ = label;
        node.SetActive(false);
        return node;
    }

    private static void BuildGameOver(GameObject canvas, MatchFlow flow, MatchSceneParts parts)
    {
        var overCanvas = Ui.Canvas("GameOverCanvas", sortOrder: 50);
        var chips = new GameObject[PlayerSlots.Count];
        var details = new Label[PlayerSlots.Count];
        var places = new Label[PlayerSlots.Count];
        var ties = new Label[PlayerSlots.Count];
        var panel = Ui.Node(overCanvas, "GameOverPanel", Vector2.Zero);
        Ui.Backdrop(panel);
        Ui.Panel(panel, "Card", new Vector2(0, 0.2f), new Vector2(11.6f, 6.8f), Palette.Panel, 0.5f);
        // Boxed so a long title shrinks between the Replay and Save buttons, and WINNER inside its disc.
        Ui.Text(panel, "Title", "GAME OVER", new Vector2(0, 3.0f), 0.8f, Palette.Gold, TextAlign.Center, new Vector2(6.0f, 0.95f));

        for (int slot = 1; slot <= PlayerSlots.Count; slot++)
        {
            var colour = PlayerSlots.DrawColour(slot);
            var chip = Ui.Node(panel, "Slot" + PlayerSlots.Colour(slot), new Vector2(ChipX(slot - 1, PlayerSlots.Count), ChipY));
            chips[slot - 1] = chip;
            Ui.Image(chip, "Disc", Vector2.Zero, new Vector2(1.4f), colour, Sprite.Disc("ResultDisc", 0.7f, Color.White), order: 1);
            SlotMarks.Mark(chip, slot, new Vector2(-0.6f, -0.5f), 0.5f, order: 7);
            Ui.Text(chip, "Name", PlayerSlots.Colour(slot).ToUpperInvariant(), new Vector2(0, -1.05f), 0.36f, Palette.Paper);
            details[slot - 1] = Ui.Text(chip, "Score", "", new Vector2(0, -1.5f), 0.3f, Palette.Muted, TextAlign.Center, new Vector2(2.5f, 0.45f));
            places[slot - 1] = Ui.Text(chip, "Place", "", new Vector2(0, -1.98f), 0.4f, Palette.Paper);
            ties[slot - 1] = Ui.Text(chip, "Tie", "Tie", new Vector2(0.95f, -1.98f), 0.26f, Palette.Accent);

            var win = Ui.Node(chip, "WinObject", new Vector2(0, 1.15f));
            win.AddComponent<Image>(i => { i.Sprite = Crown(); i.Size = new Vector2(1.1f, 0.8f); i.Color = Palette.Gold; i.SortingOrder = 4; });
            Ui.Text(win, "Wins", "WINNER", new Vector2(0, -1.15f), 0.34f, Palette.Ink, TextAlign.Center, new Vector2(1.25f, 0.45f), order: 6);
            win.AddComponent<Animation>(a =>
            {
                a.Add(new AnimClip("Bounce", 0.8f, (go, t) => go.Transform.LocalScale = new Vector3(1f + 0.12f * MathF.Sin(t * MathF.PI * 2)), loop: true));
                a.PlayOnEnable = "Bounce";
            });
            win.SetActive(false);
            flow.WinObject[slot - 1] = win;
        }

        var tie = Ui.Node(panel, "GameOverTie", new Vector2(0, -1.5f));
        Ui.Panel(tie, "Banner", Vector2.Zero, new Vector2(4.0f, 0.7f), Palette.Accent, 0.3f);
        Ui.Text(tie, "Text", "DRAW!", Vector2.Zero, 0.5f, Palette.Paper);
        tie.SetActive(false);
        flow.GameOverTie = tie;

        var buttons = Ui.Node(panel, "GameOverButtons", new Vector2(0, -2.55f));
        parts.RestartButton = Ui.Button(buttons, "RestartButton", "Play again", new Vector2(-3.7f, 0), new Vector2(3.4f, 1.05f), Palette.Good, flow.RestartButton);
        parts.AnotherGameButton = Ui.Button(buttons, "AnotherGameButton", "Another game", new Vector2(0, 0), new Vector2(3.4f, 1.05f), Palette.Accent, flow.AnotherGameButton);
        parts.MainButton = Ui.Button(buttons, "MainButton", "Home", new Vector2(3.7f, 0), new Vector2(3.4f, 1.05f), Palette.PanelLight, flow.MainButton);
        buttons.SetActive(false);
        flow.GameOverButtons = buttons;
        Prattfeld.Replay.InstantReplay.AddTo(panel, flow);

        panel.SetActive(false);
        flow.GameOverPanel = panel;
        _ = canvas;

        // The card lists every seated slot in its final order, with what that place rests on.
        flow.Ended += result =>
        {
            Economy.OwnRanking.NoteMatch(flow.GameObject.Runtime.Preferences, result, flow.Seats, flow.GameObject.Runtime.Platform.Clock.Now);
            var order = flow.FinalOrder;
            for (int i = 0; i < PlayerSlots.Count; i++) chips[i].SetActive(false);
            for (int i = 0; i < order.Length; i++)
            {
                var st = order[i];
                int k = st.Slot - 1;
                chips[k].SetActive(true);
                chips[k].Transform.LocalPosition = new Vector3(ChipX(i, order.Length), ChipY, 0);
                details[k].Text = NoteText(st);
                places[k].Text = PlaceText(st);
                places[k].Color = st.Place == 1 ? Palette.Gold : Palette.Paper;
                ties[k].GameObject.SetActive(st.Tied);
            }
        };
    }

    // Low enough that a bouncing crown stays clear of the Replay and Save buttons above it.
    private const float ChipY = 1.1f;

    private static float ChipX(int index, int count) => (index - (count - 1) / 2f) * 2.7f;

    private static readonly string[] PlaceNames = ["1st", "2nd", "3rd", "4th"];

    /// <summary>"1st", "2nd" …; a shared place also shows "Tie" under it.</summary>
    public static string PlaceText(Standing st) => PlaceNames[Math.Clamp(st.Place, 1, 4) - 1];

    public static string NoteText(Standing st) => st.Note switch
    {
        StandingNote.Score => st.Score == 1 ? "1 pt" : NumberText.Of(st.Score) + " pts",
        StandingNote.OutAt => "out at " + ClockText.Format(st.Time),
        StandingNote.LastStanding => "last standing",
        StandingNote.TeamWon => "team won",
        StandingNote.TeamLost => "team lost",
        StandingNote.Finished => "finished",
        StandingNote.NotFinished => "did not finish",
        _ => "",
    };

    private static readonly Sprite CrownSprite = new Sprite("Crown", new Vector2(1.1f, 0.8f))
        .Rect(new Vector2(0, -0.2f), new Vector2(1.1f, 0.4f), Color.White, 0.05f)
        .Polygon(Color.White, new Vector2(-0.55f, -0.02f), new Vector2(-0.15f, -0.02f), new Vector2(-0.47f, 0.38f))
        .Polygon(Color.White, new Vector2(-0.25f, -0.02f), new Vector2(0.25f, -0.02f), new Vector2(0f, 0.42f))
        .Polygon(Color.White, new Vector2(0.15f, -0.02f), new Vector2(0.55f, -0.02f), new Vector2(0.47f, 0.38f))
        .Rect(new Vector2(0, -0.3f), new Vector2(1.1f, 0.12f), new Color(0.85f, 0.6f, 0.1f));

    /// <summary>The winner's crown.</summary>
    public static Sprite Crown() => CrownSprite;

    /// <summary>Where a slot's player starts when the game has no spawn points of its own.</summary>
    public static Vector2 DefaultSpawn(int slot) => FromCorner(slot, new Vector2(3.6f, 2.6f));
}
