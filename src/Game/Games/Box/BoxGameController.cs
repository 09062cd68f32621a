using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Games.Box;

/// <summary>
/// Runs one box match on the shared match flow: a 40 s clock and the score rule. The mystery
/// box flips to a new face five times a second; the first punch on a button takes what it
/// shows, and the box then stays shut for a moment.
/// </summary>
public sealed class BoxGameController : Behaviour, IMatchController
{
    public const int GameId = 10;
    public const string GameName = "BoxGame";
    public const float ClockSeconds = 40f;
    public const string HitAnimation = "MisteryBoxAnimation";
    /// <summary>How long a face shows before the next one is drawn.</summary>
    public const float FaceTime = 0.2f;
    /// <summary>How long the box stays shut after a hit.</summary>
    public const float LockTime = 0.8f;

    /// <summary>What each face is worth, in the order of <see cref="Img"/>; the last is the bomb.</summary>
    public static readonly int[] FaceValues = [1, 2, 3, 5, -5];

    public MatchFlow? Flow;

    /// <summary>The faces: 1, 2, 3 and 5 coins, then the bomb.</summary>
    public GameObject?[] Img = new GameObject?[5];
    public int BlockCount;
    public bool IsBomb;
    public float PressTimer;
    /// <summary>The box is shut: until the match starts, and for a moment after each hit.</summary>
    public bool PressButton = true;
    /// <summary>Slot - 1 of the boxer whose punch landed last.</summary>
    public int PressCount;
    public GameObject?[] BoxLight = new GameObject?[PlayerSlots.Count];
    /// <summary>The floating value; it has a child "Text". Reused, not made anew per hit.</summary>
    public Template? TextPrefab;
    public Animation? Anim;
    public AudioSource? Source;
    public AudioClip? CoinSound, BombSound;

    /// <summary>How many hits have been paid this match.</summary>
    public int Hits { get; private set; }

    private readonly List<GameObject> popups = new();
    // Gloves that reached the button in the last physics step, paid once the step is over.
    private readonly List<Boxplayer> reached = new(PlayerSlots.Count);
    private readonly Action boxPlay;

    public BoxGameController() => boxPlay = BoxPlay;

    public int[] ColorCount => Flow!.ColorCount;
    public bool IsGameOver => Flow != null && Flow.IsGameOver;
    public bool IsStart => Flow != null && Flow.IsStart;
    public float time => Flow!.time;
    public GameObject[] ActivePlayers => Flow!.ActivePlayers;
    public int RedValue { get; private set; }
    public int BlueValue { get; private set; }
    public int GreenValue { get; private set; }
    public int YellowValue { get; private set; }

    protected override void Awake()
    {
        Flow ??= GetComponent<MatchFlow>();
        PressButton = true;
        if (Flow != null) Flow.GameStarted += OpenBox;
    }

    protected override void Start()
    {
        // A few labels made up front; hits come at most every 0.8 s and each lives under a second.
        for (int i = 0; i < 3; i++) Popup().SetActive(false);
        foreach (var light in BoxLight) light?.SetActive(false);
        // Over the headband rather than on the face.
        if (Flow != null) SlotMarker.Offsets(Flow.ActivePlayers, new System.Numerics.Vector2(0f, MarkerHeight));
    }

    /// <summary>Height of a boxer's slot mark above its feet' centre: clear of the face.</summary>
    public const float MarkerHeight = 1.6f;

    private void OpenBox() => PressButton = false;

    /// <summary>
    /// A glove reached the open button. Gloves that arrive in the same physics step arrive
    /// together: who is paid is drawn among them once the step is over, or the seat whose
    /// contact happens to be reported first would win every tie.
    /// </summary>
    public void Reach(Boxplayer boxer)
    {
        if (PressButton || IsGameOver || reached.Contains(boxer)) return;
        reached.Add(boxer);
    }

    /// <summary>Pays the glove (or one drawn from the gloves) that reached the button in the last step.</summary>
    public void PayReached()
    {
        if (reached.Count == 0) return;
        var boxer = reached.Count == 1 ? reached[0] : reached[Engine.Random.Range(0, reached.Count)];
        reached.Clear();
        if (PressButton || IsGameOver) return;
        PressCount = boxer.MyCount;
        BoxButton();
        boxer.Paid();
    }

    // Runs before the next step's contacts, and in the frame before the face can change.
    protected override void FixedUpdate() => PayReached();

    protected override void Update()
    {
        PayReached();
        PressTimer += Time.DeltaTime;
        if (IsStart && !PressButton && PressTimer >= FaceTime) DrawFace();
        if (Flow == null) return;
        var c = Flow.ColorCount;
        RedValue = c[0];
        BlueValue = c[1];
        GreenValue = c[2];
        YellowValue = c[3];
    }

    /// <summary>Shows one face drawn at random, each equally likely.</summary>
    public void DrawFace() => ShowFace(Engine.Random.Range(1, 6));

    /// <summary>Shows face k (1 to 5) alone and takes its value.</summary>
    public void ShowFace(int k)
    {
        for (int i = 0; i < Img.Length; i++) Img[i]?.SetActive(i == k - 1);
        BlockCount = FaceValues[k - 1];
        IsBomb = k == 5;
        PressTimer = 0;
    }

    /// <summary>Pays the hit of slot <see cref="PressCount"/> + 1; ignored while the box is shut.</summary>
    public void BoxButton()
    {
        // Nothing is paid once the result is out.
        if (PressButton || IsGameOver) return;
        Hits++;
        Anim?.Play(HitAnimation);
        Source?.PlayOneShot(IsBomb ? BombSound : CoinSound);

        var popup = Popup();
        popup.Transform.Position = Transform.Position;
        popup.Transform.Rotation = Transform.Rotation;
        var label = popup.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (label != null) label.Text = ValueText(BlockCount, IsBomb);
        var rise = popup.GetComponent<ValuePopup>();
        rise?.Show(IsBomb);
        popup.SetActive(true);

        if (PressCount is >= 0 and < PlayerSlots.Count)
        {
            BoxLight[PressCount]?.SetActive(true);
            Flow!.ColorCount[PressCount] += BlockCount;
        }
        PressButton = true;
        Invoke(boxPlay, LockTime);
    }

    /// <summary>Opens the box again; a new face shows in the next frame.</summary>
    public void BoxPlay()
    {
        foreach (var light in BoxLight) light?.SetActive(false);
        PressButton = false;
        PressTimer = FaceTime;
    }

    /// <summary>The bomb shows its value as it is (-5), coins with a plus sign.</summary>
    public static string ValueText(int count, bool bomb)
    {
        if (bomb) return count == -5 ? "-5" : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return count switch { 1 => "+1", 2 => "+2", 3 => "+3", 5 => "+5", _ => "+" + count };
    }

    private GameObject Popup()
    {
        foreach (var p in popups)
            if (p.IsAlive && !p.ActiveSelf) return p;
        var made = TextPrefab != null ? GameObject.Instantiate(TextPrefab, Transform.Position, Transform.Rotation) : new GameObject("ValuePopup");
        popups.Add(made);
        return made;
    }

    public void MainMenuButton() => Flow?.MainMenuButton();
    public void MainButton() => Flow?.MainButton();
    public void RestartButton() => Flow?.RestartButton();
}
