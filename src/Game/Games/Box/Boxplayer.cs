using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Box;

/// <summary>
/// A boxer beside its own button. One press throws a punch; the glove that reaches the button
/// first wins what the box shows. Three quick punches in a row leave the boxer dizzy for a
/// while. Bots are the same boxer with <see cref="IsAIPlayer"/> set and punch at random.
/// </summary>
public sealed class Boxplayer : Behaviour, IMatchPlayer, IBotPlayer
{
    public const string HandAnimation = "HandAnimation";

    /// <summary>Shortest time between two punches; presses inside it do nothing.</summary>
    public const float PunchCooldown = 0.15f;
    /// <summary>A punch this soon after the last counted one adds to the streak.</summary>
    public const float StreakWindow = 1f;
    /// <summary>A streak above this stuns.</summary>
    public const int StreakLimit = 2;
    public const float DizzyTime = 3f;
    public const float ButtonDownTime = 0.2f;
    public const float FirstWaitMin = 1f, FirstWaitMax = 3.7f;
    public const float BotWaitMin = 0.3f, BotWaitMax = 3.7f;

    /// <summary>Slot - 1.</summary>
    public int MyCount;
    /// <summary>+1 when the boxer faces right, -1 when it faces left.</summary>
    public float Facing = 1f;
    public bool IsAIPlayer { get; set; }
    public bool IsMove;

    public float Timer;
    public float WaitTimer;
    public int PunchCount;
    public float AiTimer;
    public float RandomCount;

    /// <summary>Shown while the boxer is stunned.</summary>
    public GameObject? Dizzy;
    public GameObject? ButtonObject;
    public Transform? Transform1, Transform2;

    public AudioClip? KickSound1, KickSound2, ButtonSound1, ButtonSound2, HurtSound;
    public AudioSource? Source;
    public Animation? Anim;
    public BoxGameController? Controller;

    /// <summary>Stunned and waiting for "MoveOn".</summary>
    public bool IsDizzy { get; private set; }

    // Set when the match froze this boxer, so waking from a stun doesn't unfreeze it.
    private bool stopped;
    private bool started;

    private readonly Action moveOn;
    private readonly Action buttonTransform;

    public Boxplayer()
    {
        // Cached once: timers are armed on every hit and every stun.
        moveOn = MoveOn;
        buttonTransform = ButtonTransform;
    }

    /// <summary>
    /// The match switches boxers on and off through this. A stunned boxer stays stunned until
    /// it wakes, and one frozen at the end stays frozen.
    /// </summary>
    bool IMatchPlayer.IsSMove
    {
        get => IsMove;
        set
        {
            stopped = !value;
            if (value && IsDizzy) return;
            IsMove = value;
        }
    }

    protected override void Awake()
    {
        Anim ??= GetComponent<Animation>();
        Source ??= GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        started = true;
        // Boxers may punch before the box opens; a frozen one (the match already over) stays put.
        if (!stopped) IsMove = true;
        RandomCount = Engine.Random.Range(FirstWaitMin, FirstWaitMax);
        Dizzy?.SetActive(false);
    }

    /// <summary>The slot's button.</summary>
    public void PressButton()
    {
        if (IsAIPlayer) return;
        Punch();
    }

    /// <summary>A bot's punch.</summary>
    public void AiButton()
    {
        if (!IsAIPlayer) return;
        if (Punch()) RandomCount = Engine.Random.Range(BotWaitMin, BotWaitMax);
    }

    private bool Punch()
    {
        if (!IsMove || !started || Timer < PunchCooldown) return false;
        Anim?.Play(HandAnimation);
        Source?.PlayOneShot(Engine.Random.Value < 0.5f ? KickSound1 : KickSound2);
        if (WaitTimer <= StreakWindow && PunchCount <= StreakLimit)
        {
            WaitTimer = 0;
            PunchCount++;
        }
        else if (WaitTimer > StreakWindow && PunchCount <= StreakLimit)
        {
            WaitTimer = 0;
            PunchCount = 0;
        }
        Timer = 0;
        return true;
    }

    protected override void Update()
    {
        if (!IsMove) return;
        float dt = Time.DeltaTime;
        Timer += dt;
        WaitTimer += dt;
        if (PunchCount > StreakLimit)
        {
            IsMove = false;
            IsDizzy = true;
            Dizzy?.SetActive(true);
            Source?.PlayOneShot(HurtSound);
            Invoke(moveOn, DizzyTime);
            return;
        }
        if (!IsAIPlayer) return;
        AiTimer += dt;
        if (AiTimer >= RandomCount)
        {
            AiButton();
            AiTimer = 0;
        }
    }

    /// <summary>Wakes from a stun with the streak cleared.</summary>
    public void MoveOn()
    {
        IsDizzy = false;
        PunchCount = 0;
        Dizzy?.SetActive(false);
        if (!stopped) IsMove = true;
    }

    /// <summary>The glove reached something; only the button counts.</summary>
    public void GloveReached(Collider2D other)
    {
        if (!other.CompareTag("Button")) return;
        Controller?.Reach(this);
        OptionsIntro.Buzz();
        if (ButtonObject != null && Transform2 != null) ButtonObject.Transform.Position = Transform2.Position;
        Invoke(buttonTransform, ButtonDownTime);
    }

    /// <summary>This boxer's punch took what the box showed.</summary>
    public void Paid() => Source?.PlayOneShot(Engine.Random.Value < 0.5f ? ButtonSound1 : ButtonSound2);

    /// <summary>The button springs back up.</summary>
    public void ButtonTransform()
    {
        if (ButtonObject != null && Transform1 != null) ButtonObject.Transform.Position = Transform1.Position;
    }
}
