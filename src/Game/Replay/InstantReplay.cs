using System.Globalization;
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Replay;

/// <summary>
/// Every match records itself while it runs; its results card then offers the last seconds
/// again (the very end slowed down) and a copy of the whole match in the replays folder. In a
/// tournament the standings come on time unless a player asks for the replay; then they wait
/// for it.
/// </summary>
public sealed class InstantReplay : Behaviour, IDisposable
{
    public const float Seconds = 8f;
    public const float SlowSeconds = 2f;
    public const float SlowSpeed = 0.5f;
    // A long match keeps its last stretch past this; every chunk is a few seconds, so 8 s always stay.
    public const long MemoryLimit = 24L << 20;
    public const string ReplayText = "Replay", SaveText = "Save", SavedText = "Replay saved", NotSavedText = "The replay couldn't be saved.";
    public const string CaptionText = "REPLAY";

    /// <summary>Host option: "0" leaves matches unrecorded (bulk runs nobody watches again).</summary>
    public const string Option = "instantReplay";

    public MatchFlow? Flow;

    /// <summary>The card's Replay and Save buttons, shown once the match is over.</summary>
    public GameObject? Buttons;

    private ReplayMemory? memory;
    private ReplayWriter? writer;
    private GameObject? viewerObject;
    private bool standingsHeld;
    private string winner = "";

    public bool Recording => writer != null;
    public bool Playing => viewerObject != null;
    public ReplayViewer? Viewer => viewerObject?.GetComponent<ReplayViewer>();

    /// <summary>Where the last Save put the match, or null.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Adds the Replay and Save buttons to a results card and the recorder to its match.</summary>
    public static InstantReplay AddTo(GameObject panel, MatchFlow flow)
    {
        var ir = flow.GameObject.AddComponent<InstantReplay>(r => r.Flow = flow);
        var row = Ui.Node(panel, "ReplayButtons", new Vector2(0, 3.12f));
        Ui.Button(row, "ReplayButton", ReplayText, new Vector2(-4.35f, 0), new Vector2(2.3f, 0.6f), Palette.PanelLight, ir.Play, fontSize: 0.32f);
        Ui.Button(row, "SaveButton", SaveText, new Vector2(4.35f, 0), new Vector2(2.3f, 0.6f), Palette.PanelLight, ir.Save, fontSize: 0.32f);
        row.SetActive(false);
        ir.Buttons = row;
        return ir;
    }

    protected override void Start()
    {
        var rt = GameObject.Runtime;
        if (rt.Platform.Options.TryGetValue(Option, out var on) && on == "0") return;
        memory = new ReplayMemory(MemoryLimit);
        var info = new ReplayInfo
        {
            Scene = rt.Scenes.Active.Name,
            Language = rt.Platform.SystemLanguage,
            Created = rt.Platform.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
            Title = Flow?.GameName ?? "",
            GameVersion = typeof(InstantReplay).Assembly.GetName().Version?.ToString() ?? "",
        };
        // Kept as it is while the match runs; deflated only if the player saves it.
        writer = new ReplayWriter(memory, info, ownsOutput: false, compress: false);
        rt.Frames.Add(writer);
        if (Flow != null) Flow.Ended += OnEnded;
    }

    private void OnEnded(RankResult result)
    {
        StopRecording();
        winner = Winner(result);
        // With the card's own buttons; in a tournament at once, as the standings come soon.
        if (Flow != null && Flow.IsTournament) ShowButtons();
        else Invoke(ShowButtons, MatchFlow.ButtonsDelay);
    }

    private void ShowButtons() => Buttons?.SetActive(true);

    private static string Winner(RankResult r)
    {
        if (r.Draw) return "Draw";
        var names = new List<string>();
        for (int i = 0; i < r.Winners.Length; i++) if (r.Winners[i]) names.Add(PlayerSlots.Colour(i + 1));
        return names.Count == 0 ? "NoWinner" : string.Join("-", names);
    }

    private void StopRecording()
    {
        if (writer == null) return;
        GameObject.Runtime.Frames.Remove(writer);
        writer.Close();
        writer = null;
    }

    /// <summary>Plays the last seconds over the card, then gives the card back.</summary>
    public void Play()
    {
        if (Playing || memory == null || Recording) return;
        OptionsIntro.Tick();
        ReplayData data;
        try
        {
            // Only the chunks the last seconds need are read (each one a few seconds long).
            int chunks = (int)MathF.Ceiling(Seconds * 60f / ReplayWriter.KeyframeEvery) + 1;
            data = ReplayFile.Read(memory.ToFile(chunks));
        }
        catch (ReplayFormatException ex)
        {
            GameObject.Runtime.Log.LogError("The instant replay could not be read: " + ex.Message);
            return;
        }
        if (data.FrameCount == 0) return;
        if (Flow != null && Flow.IsTournament)
        {
            Flow.CancelInvoke(Flow.GetCount);
            standingsHeld = true;
        }
        // A canvas of its own on top, with a modal, so the card's buttons rest while it plays.
        viewerObject = new GameObject("InstantReplay");
        viewerObject.AddComponent<Canvas>(c => c.SortOrder = 1000);
        viewerObject.AddComponent<UIModal>();
        var v = viewerObject.AddComponent<ReplayViewer>(v =>
        {
            v.Data = data;
            v.From = data.EndTime - Seconds;
            v.SlowFrom = data.EndTime - SlowSeconds;
            v.SlowSpeed = SlowSpeed;
            v.Interactive = false;
            v.Skippable = true;
            v.Caption = Label.Localizer?.Invoke(CaptionText) ?? CaptionText;
            v.Clips = ClipLibrary.Find;
        });
        v.Finished += EndReplay;
    }

    private void EndReplay()
    {
        if (viewerObject != null)
        {
            viewerObject.SetActive(false);
            GameObject.Destroy(viewerObject);
            viewerObject = null;
        }
        if (standingsHeld)
        {
            standingsHeld = false;
            Flow?.Invoke(Flow.GetCount, 0.5f);
        }
    }

    /// <summary>Writes the whole match to the replays folder (the newest twenty are kept).</summary>
    public void Save()
    {
        OptionsIntro.Tick();
        var rt = GameObject.Runtime;
        var dir = rt.Platform.DataDirectory;
        if (memory == null || Recording || dir == null)
        {
            Toast.Notify(NotSavedText);
            return;
        }
        try
        {
            SavedPath = ReplayFolder.Save(dir, ReplayFile.Compressed(memory.ToFile()), rt.Platform.Clock.Now, Flow?.GameName is { Length: > 0 } g ? g : rt.Scenes.Active.Name, winner);
            Toast.Notify(SavedText);
            rt.Log.Log("Replay saved to " + SavedPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            rt.Log.LogError("The replay couldn't be saved: " + ex.Message);
            Toast.Notify(NotSavedText);
        }
    }

    protected override void OnDestroy()
    {
        if (Flow != null) Flow.Ended -= OnEnded;
        Dispose();
    }

    /// <summary>Stops recording and lets the kept frames go; the object's destruction calls it.</summary>
    public void Dispose()
    {
        StopRecording();
        memory?.Dispose();
        memory = null;
    }
}
