/*
 * Assembles a complete player for one slot, as a person or a bot, on the farm or on the street.
 * Build makes the root with its physics, sound and animation, hangs the drawn parts and the carry
 * point below it, and adds a sensor for bots and a knock-down helper for the bank game.
 * ChikkenPlayer goes on last, because its Awake looks up the body, animation and audio source and
 * its fields point at the parts made before it. Sounds and animation clips are static and shared
 * by all players built here.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Chicken;

/// <summary>
/// Builds the player objects of the chicken and bank games: one per slot for people and one
/// per slot for bots, all running <see cref="ChikkenPlayer"/>.
/// </summary>
public static class FarmhandRig
{
    public static readonly string[] PlayerNames = ["PlayerRed", "PlayerBlue", "PlayerGreen", "PlayerYellow"];

    public static readonly AudioClip Step1 = Synth.Clip("Step1", Synth.Tone(240, 150, 0.05f, Wave.Noise, 0.14f, seed: 3));
    public static readonly AudioClip Step2 = Synth.Clip("Step2", Synth.Tone(200, 120, 0.05f, Wave.Noise, 0.14f, seed: 7));
    public static readonly AudioClip Cluck = Synth.Clip("Cluck", Synth.Sequence(
        Synth.Tone(720, 980, 0.06f, Wave.Square, 0.22f), Synth.Tone(900, 620, 0.09f, Wave.Square, 0.2f)));
    public static readonly AudioClip Bump = Synth.Clip("Bump", Synth.Mix(Synth.Tone(160, 70, 0.22f, Wave.Noise, 0.35f), Synth.Tone(110, 50, 0.22f, Wave.Sine, 0.4f)));
    public static readonly AudioClip CarCrash = Synth.Clip("CarCrash", Synth.Sequence(
        Synth.Tone(500, 900, 0.08f, Wave.Square, 0.25f), Synth.Mix(Synth.Tone(300, 60, 0.3f, Wave.Noise, 0.4f), Synth.Tone(120, 40, 0.3f, Wave.Sine, 0.4f))));

    /// <summary>
    /// Finds the drawing by the child names Build gives it, so renaming "Body" or "Look" there
    /// stops the motion without an error. At t = 0.25 the sine is 1: the figure leans 9 degrees and
    /// stretches to 1.06.
    /// </summary>
    private static readonly AnimClip MoveClip = new(ChikkenPlayer.MoveAnimation, 0.36f, static (go, t) =>
    {
        var look = go.Transform.Find("Body")?.Find("Look");
        if (look == null) return;
        float s = MathF.Sin(t * MathF.PI * 2);
        look.LocalAngle = s * 9f;
        look.LocalScale = new Vector3(1f, 1f + MathF.Abs(s) * 0.06f, 1f);
    }, loop: true);

    private static readonly AnimClip StopClip = new(ChikkenPlayer.StopAnimation, 0.2f, static (go, t) =>
    {
        var look = go.Transform.Find("Body")?.Find("Look");
        if (look == null) return;
        // Shrinks whatever lean the walk left instead of snapping it; at t = 1 the factor is 0, so
        // the figure ends upright.
        look.LocalAngle *= 1f - t;
        look.LocalScale = Vector3.One;
    });

    /// <summary>
    /// Spark, Pool and BankScale only matter when Bank is set, and the two Sense values only for
    /// bots.
    /// </summary>
    public sealed class Options
    {
        public bool Bank;
        public float MoveSpeed = 4f;
        public Template? Carried;
        public Template? Spark;
        public int SenseLayers;
        public float SenseRadius = 25f;
        public float BankScale = 1.25f;
        public ObjectPool? Pool;
    }

    /// <summary>One player (person or bot) of a slot, switched off until seating.</summary>
    public static ChikkenPlayer Build(int slot, bool bot, Vector2 at, Vector2 home, Options o)
    {
        // Slots count from 1, so 1 to 4 are valid and anything else throws here.
        var go = new GameObject(PlayerNames[slot - 1]) { Tag = "Player", Layer = GameLayers.Player };
        go.Transform.Position = at.ToVector3();
        // The farm keeps its players at 1.5 by itself; on the street they are set here.
        if (o.Bank) go.Transform.LocalScale = new Vector3(o.BankScale, o.BankScale, 1f);
        // People face where they walk with their top; bots aim along their right side.
        go.Transform.Angle = bot ? Mathf.Angle(-at) : Mathf.Angle(-at) - 90f;
        // Bumps push the body without spinning it, and the drag lets that push die away.
        go.AddComponent<Rigidbody2D>(b => { b.GravityScale = 0; b.FreezeRotation = true; b.LinearDrag = 4f; b.Mass = 1f; });
        go.AddComponent<CircleCollider2D>(c => { c.Radius = 0.3f; c.Friction = 0f; });
        go.AddComponent<AudioSource>(a => a.Volume = 0.8f);
        go.AddComponent<Animation>(a => { a.Add(MoveClip); a.Add(StopClip); });

        var disc = new GameObject("SlotDisc", go);
        disc.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.SlotDisc(slot); r.SortingLayer = "Shadow"; });
        var body = new GameObject("Body", go);
        // Turns the upright drawing onto the bot's right side, the side it walks towards. The
        // carry point sits under the same node, so its 0.3 upwards becomes 0.3 ahead of a bot.
        body.Transform.LocalAngle = bot ? -90f : 0f;
        var look = new GameObject("Look", body);
        look.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Farmhand(slot); r.SortingLayer = "Player"; r.SortingOrder = 2; });
        var carry = new GameObject("Carry", body);
        carry.Transform.LocalPosition = new Vector3(0, 0.3f, 0);

        GameObjectSens? sens = null;
        if (bot)
        {
            // On the farm the sensor gets a child object of its own; in the bank game it sits on
            // the player itself.
            var holder = o.Bank ? go : new GameObject("Sensor", go);
            sens = holder.AddComponent<GameObjectSens>(s => { s.checkRadius = o.SenseRadius; s.CheckLayers = o.SenseLayers; });
        }

        GameObject? hitObject = null;
        if (o.Bank)
        {
            // The flattened figure and the hit object are not children of the player, since
            // HitController switches the player off while it is down and they must stay active to
            // show the figure, play the sound and time the getting up.
            var flat = new GameObject(PlayerNames[slot - 1] + "Down");
            flat.AddComponent<SpriteRenderer>(r => { r.Sprite = ChickenArt.Flattened(slot); r.SortingLayer = "Player"; });
            flat.SetActive(false);
            hitObject = new GameObject(PlayerNames[slot - 1] + "Hit");
            hitObject.AddComponent<AudioSource>(a => a.Volume = 0.9f);
            hitObject.AddComponent<HitController>(h =>
            {
                h.Player = go;
                h.StickmanPrefab = flat;
                h.HitSound = Bump;
                h.CarHitSound = CarCrash;
            });
        }

        // The sensor stays null for people and the hit object stays null on the farm;
        // ChikkenPlayer checks for both.
        var player = go.AddComponent<ChikkenPlayer>(p =>
        {
            p.isBankGame = o.Bank;
            p.IsAIPlayer = bot;
            p.MoveSpeed = o.MoveSpeed;
            p.HorizontalAxys = SlotInput.HorizontalAxis(slot);
            p.VertivcalAxys = SlotInput.VerticalAxis(slot);
            p.CheckTarget = sens;
            p.HomeTransform = home.ToVector3();
            p.ChikkenObject = o.Carried;
            p.ChikkenTransform = carry.Transform;
            p.ChickenSound = Cluck;
            p.Step1 = Step1;
            p.Step2 = Step2;
            p.HitControllerObject = hitObject;
            p.SparkPrefab = o.Spark;
            p.Pool = o.Pool;
        });
        go.SetActive(false);
        return player;
    }
}
