using System.Numerics;
using Prattfeld.Economy;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;
using Random = Prattfeld.Engine.Random;

namespace Prattfeld.Games.ColorDash;

/// <summary>
/// A painter of the colour dash, human or bot: every tile it walks over takes its colour, a
/// colour box cashes in the tiles it holds, a rocket box sends a volley at the others.
/// </summary>
public sealed class ColorPlayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const string MoveAnimation = "PlayerMoveAnimation";
    public const string StopAnimation = "PlayerStopAnimation";
    public const string NeutralBlockName = "colorBlock";
    public const float StunSeconds = 3f;
    public const float StepInterval = 0.25f;
    /// <summary>A wandering bot turns away when the way ahead is blocked this close.</summary>
    public const float WanderClearance = 2f;
    private const float TurnRate = 10f;

    /// <summary>Slot - 1: which score this player adds to.</summary>
    public int i;
    /// <summary>Slot - 1: which badge keys tint this player.</summary>
    public int index;
    public Color MyColor = Color.White;
    public Color BlockColor = Color.White;
    public string BlockName = "";

    public float MoveSpeed = 4.5f;
    public float force = 3f;
    public float AiSpeed = 5.2f;
    public float SensorLenght = 1.5f;
    public Vector3 frontSensorPos = new(0.4f, 0, 0);

    public bool IsAIPlayer { get; set; }
    public bool IsSMove { get; set; }
    public string HorizontalAxys = "";
    public string VertivcalAxys = "";

    public GameObjectSens? CheckTarget;
    public bool IsRotation;
    public Vector3 euler;
    public Quaternion LastRotation = Quaternion.Identity;
    public float RotationAngle;
    public float StepTimer;

    public Template? CountTextPrefab;
    public Template? RocketPrefabPrefab;
    public Template? SparkPrefab;
    public AudioClip? Step1;
    public AudioClip? Step2;
    public AudioClip? GetColor;
    public AudioClip? StunSound;
    public SpriteRenderer[] renwu = [];

    public ColorGameController? Controller;
    /// <summary>Writes the "Ray" trace line on every wander cast (debugging aid; off in play).</summary>
    public bool LogRays;

    private Rigidbody2D? body;
    private Animation? anim;
    private AudioSource? source;
    private Action? moveOn;
    private readonly List<GameObject> tiles = new(256);
    private GameObject? seenTarget;
    private int seenLife;

    /// <summary>How many stuns are still to wear off (a second hit schedules a second end).</summary>
    public int PendingStuns { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody2D>();
        anim = GetComponent<Animation>();
        source = GetComponent<AudioSource>();
        LastRotation = Transform.Rotation;
        PlayAnimation(StopAnimation);
    }

    protected override void FixedUpdate()
    {
        if (IsSMove)
        {
            if (IsAIPlayer) BotStep();
            else
            {
                float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
                Transform.Translate(new Vector3(h, v, 0) * (MoveSpeed * Time.DeltaTime), worldSpace: true);
            }
        }
        LastRotation = Transform.Rotation;
    }

    protected override void Update()
    {
        if (IsAIPlayer) return;
        float h = Input.GetAxis(HorizontalAxys), v = Input.GetAxis(VertivcalAxys);
        if ((h == 0 && v == 0) || !IsSMove)
        {
            Stand();
            return;
        }
        AdvanceSteps(Time.DeltaTime);
        PlayAnimation(MoveAnimation);
        RotationAngle = MathF.Atan2(-h, v) * Mathf.Rad2Deg;
        Transform.SlerpTowards(Mathf.EulerZ(RotationAngle), Time.DeltaTime * TurnRate);
    }

    // ---- bots ----

    /// <summary>The box the sensor points at, if it is still on the floor in the life the sensor saw.</summary>
    public GameObject? CurrentTarget()
    {
        var target = CheckTarget != null ? CheckTarget.Puck : null;
        if (target == null || !target.IsAlive || target.IsDestroying || !target.ActiveInHierarchy) return null;
        var box = target.GetComponent<BoxLifeTime>();
        if (box == null) return target;
        if (box.IsTaken) return null;
        // A pooled box comes back elsewhere; only chase it again once the sensor sees it there.
        bool seenNow = CheckTarget!.Colliders.Count > 0 && CheckTarget.Colliders[0].GameObject == target;
        if (seenNow || target != seenTarget)
        {
            seenTarget = target;
            seenLife = box.Life;
        }
        return box.Life == seenLife ? target : null;
    }

    private void BotStep()
    {
        float dt = Time.DeltaTime;
        var target = CurrentTarget();
        if (target != null)
        {
            float r1 = Random.Range(0.5f, 1f), r2 = Random.Range(0.5f, 1f);
            float s = Random.Range(MoveSpeed * MathF.Min(r1, r2), MoveSpeed * MathF.Max(r1, r2));
            var pos = Transform.Position2D;
            var to = target.Transform.Position2D - pos;
            if (to.LengthSquared() > 1e-8f) Transform.Angle = Mathf.Angle(to);
            float step = s * dt;
            Transform.Position2D = to.Length() <= step ? target.Transform.Position2D : pos + Vector2.Normalize(to) * step;
            IsRotation = false;
        }
        else
        {
            if (!IsRotation)
            {
                StepTimer = 0;
                PlayAnimation(StopAnimation);
                euler = new Vector3(0, 0, Random.Range(0f, 360f));
                OnRotation();
            }
            Transform.Angle = euler.Z;
            if (LogRays) Debug.Log("Ray");
            var right = Transform.Right.ToVector2();
            var from = Transform.Position2D + Transform.Up.ToVector2() * frontSensorPos.Y;
            var hit = Physics2D.Raycast(from, right);
            if (!hit) return;
            if (Vector2.Distance(hit.Point, Transform.Position2D) <= WanderClearance)
            {
                OffRotation();
                return;
            }
            body?.AddForce(right * AiSpeed);
        }
        AdvanceSteps(dt);
        PlayAnimation(MoveAnimation);
    }

    public void OnRotation() => IsRotation = true;
    public void OffRotation() => IsRotation = false;

    // ---- stun ----

    /// <summary>Hit by a rocket: frozen for 3 s. A second hit schedules a second end; the first end to come frees it.</summary>
    public void MoveOff()
    {
        IsSMove = false;
        PendingStuns++;
        Invoke(moveOn ??= MoveOn, StunSeconds);
        if (StunSound != null) source?.PlayOneShot(StunSound);
        if (body != null) body.Velocity = Vector2.Zero;
        if (IsAIPlayer)
        {
            Transform.Rotation = LastRotation;
            StepTimer = 0;
            PlayAnimation(StopAnimation);
        }
    }

    public void MoveOn()
    {
        if (PendingStuns > 0) PendingStuns--;
        // A stun that wears off after the final whistle must not set anyone walking again.
        if (Controller != null && (!Controller.IsStart || Controller.IsGameOver)) return;
        IsSMove = true;
    }

    // ---- contacts ----

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("ColorBlock")) return;
        var tile = other.GameObject;
        tile.Name = BlockName;
        var look = tile.GetComponent<ColorTile>();
        if (look != null) look.Paint(MyColor);
        else if (tile.GetComponent<SpriteRenderer>() is { } r) r.Color = MyColor;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag("Player"))
        {
            if (body == null || collision.ContactCount == 0) return;
            var away = Transform.Position2D - collision.GetContact(0).Point;
            if (away.LengthSquared() < 1e-8f) away = Transform.Position2D - other.Transform.Position2D;
            body.AddForce(away.Normalized() * force);
        }
        else if (collision.Collider.CompareTag("Finish")) TakeColorBox(other);
        else if (collision.Collider.CompareTag("Rocket")) TakeRocketBox(other);
    }

    /// <summary>Cashes in every tile this player holds: one point each, the tiles go neutral.</summary>
    public void TakeColorBox(GameObject boxObject)
    {
        if (!Claim(boxObject, out var box)) return;
        Controller?.BoxTaken(rocket: false, boxObject.Name);

        GameObject.FindGameObjectsWithTag("ColorBlock", tiles);
        if (GetColor != null) source?.PlayOneShot(GetColor);
        int n = 0;
        foreach (var tile in tiles)
        {
            if (!ReferenceEquals(tile.Name, BlockName) && tile.Name != BlockName) continue;
            tile.Name = NeutralBlockName;
            var look = tile.GetComponent<ColorTile>();
            if (look != null) look.Cash(BlockColor, MyColor);
            else if (tile.GetComponent<SpriteRenderer>() is { } r) r.Color = BlockColor;
            n++;
        }
        tiles.Clear();
        if (Controller != null) Controller.ColorCount[i] += n;

        var pools = Controller?.Pools;
        if (CountTextPrefab != null)
        {
            var label = pools != null ? pools.Take(CountTextPrefab, Transform.Position, Quaternion.Identity)
                                      : CountTextPrefab.Instantiate(Transform.Position, Quaternion.Identity);
            var text = label.Transform.Find("Text")?.GameObject.GetComponent<Label>();
            if (text != null) text.Text = PlusText(n);
        }
        Spark(boxObject, box, pools);
    }

    /// <summary>Sends a volley of rockets from where this player stands.</summary>
    public void TakeRocketBox(GameObject boxObject)
    {
        if (!Claim(boxObject, out var box)) return;
        Controller?.BoxTaken(rocket: true, boxObject.Name);
        var pools = Controller?.Pools;
        if (RocketPrefabPrefab != null)
        {
            var volley = pools != null ? pools.Take(RocketPrefabPrefab, Transform.Position, Quaternion.Identity)
                                       : RocketPrefabPrefab.Instantiate(Transform.Position, Quaternion.Identity);
            var v = volley.GetComponent<RocketVolley>();
            if (v != null) v.Pools = pools;
        }
        Spark(boxObject, box, pools);
    }

    private bool Claim(GameObject boxObject, out BoxLifeTime? box)
    {
        box = boxObject.GetComponent<BoxLifeTime>();
        if (!boxObject.IsAlive || boxObject.IsDestroying || !boxObject.ActiveInHierarchy) return false;
        // Scores are final once the match is over, even if someone drifts into a box.
        if (Controller != null && Controller.IsGameOver) return false;
        // Two players reaching a box in the same step: the first one takes it.
        return box == null || box.TryTake();
    }

    private void Spark(GameObject boxObject, BoxLifeTime? box, ObjectPool? pools)
    {
        if (SparkPrefab != null)
        {
            if (pools != null) pools.Take(SparkPrefab, boxObject.Transform.Position, boxObject.Transform.Rotation);
            else SparkPrefab.Instantiate(boxObject.Transform.Position, boxObject.Transform.Rotation);
        }
        if (box != null) box.Remove();
        else GameObject.Destroy(boxObject);
    }

    // "+n" labels are made once per value, so cashing in creates no new text.
    [ThreadStatic] private static string[]? plusTexts;

    public static string PlusText(int n)
    {
        if (n < 0) return "+" + n;
        plusTexts ??= new string[257];
        if (n >= plusTexts.Length) return "+" + n;
        return plusTexts[n] ??= "+" + n;
    }

    // ---- look ----

    /// <summary>Tints the body in the slot's chosen avatar colour, when one is chosen.</summary>
    public void changeChararter()
    {
        int slot = index + 1;
        if (!PlayerSlots.IsValid(slot)) return;
        int id = PlayerPrefs.GetInt(PlayerSlots.AvatarKey(slot));
        var gold = Gold.instance;
        if (id == -1 || id < 0 || gold == null) return;
        var colours = gold.AvatarColours(slot);
        if (id >= colours.Length) return;
        foreach (var r in renwu) if (r != null) r.Color = colours[id];
    }

    private void Stand()
    {
        Transform.Rotation = LastRotation;
        StepTimer = 0;
        PlayAnimation(StopAnimation);
    }

    private void AdvanceSteps(float dt) => Walking.Footsteps(ref StepTimer, StepInterval, dt, source, Step1, Step2, 0.5f);

    private void PlayAnimation(string clip) => Walking.Play(anim, clip);
}
