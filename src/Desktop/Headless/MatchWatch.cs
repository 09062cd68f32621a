/*
 * Listens to the runtime's scene loader and subscribes to the end of the match in each newly
 * loaded scene, so the first match to end leaves its result, scene name and seats here. It hears
 * only scenes loaded after it is constructed, so build it before the start scene loads. Once the
 * frames have run, Write turns what was kept into one JSON member of the caller's open object.
 */
using System.Text.Json;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// Keeps the result of the first match a headless run plays, whichever scene it is in: it finds
/// the match flow of every scene that loads and listens for its end.
/// </summary>
public sealed class MatchWatch
{
    private readonly GameRuntime rt;
    /// <summary>
    /// Reused for each load; holds the objects of the last scan until the next one clears it.
    /// </summary>
    private readonly List<GameObject> scratch = new();

    public MatchWatch(GameRuntime rt)
    {
        this.rt = rt;
        rt.Scenes.Loaded += OnLoaded;
    }

    /// <summary>The flow of the latest scene that has one.</summary>
    public MatchFlow? Flow { get; private set; }

    public RankResult? Result { get; private set; }
    public string? Scene { get; private set; }
    public SeatKind[] Seats { get; private set; } = new SeatKind[PlayerSlots.Count];

    private void OnLoaded(Scene scene)
    {
        scratch.Clear();
        rt.Scenes.AllObjects(scratch);
        foreach (var go in scratch)
            foreach (var c in go.Components)
            {
                // The list can hold objects of other scenes, such as ones kept across loads, so
                // the flow must belong to the scene that just loaded.
                if (c is not MatchFlow flow || go.Scene != scene) continue;
                Flow = flow;
                flow.Ended += r =>
                {
                    // Flows of later scenes are subscribed too, so this check is what makes the
                    // first result stick.
                    if (Result != null) return;
                    Result = r;
                    Scene = scene.Name;
                    // A copy, so later seat changes in the flow cannot alter the reported ones.
                    Seats = (SeatKind[])flow.Seats.Clone();
                };
                return;
            }
    }

    /// <summary>Writes the "result" member: null while no match has ended.</summary>
    public void Write(Utf8JsonWriter w)
    {
        if (Result is not { } r) { w.WriteNull("result"); return; }
        w.WriteStartObject("result");
        w.WriteString("scene", Scene);
        w.WriteString("rule", RuleName(r.Rule));
        // A result with no winner is reported as a draw even when its own flag is not set.
        w.WriteBoolean("draw", r.Draw || !r.AnyWinner);
        w.WriteStartArray("winners");
        // Arrays count from 0 and reported slots from 1: Winners[2] is written as 3.
        for (int i = 0; i < PlayerSlots.Count; i++) if (r.Winners[i]) w.WriteNumberValue(i + 1);
        w.WriteEndArray();
        w.WriteStartArray("slots");
        for (int i = 0; i < PlayerSlots.Count; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("slot", i + 1);
            w.WriteString("colour", PlayerSlots.Colour(i + 1));
            w.WriteString("seat", SeatName(Seats[i]));
            WriteMaybe(w, "score", r.Scores[i]);
            WriteMaybe(w, "place", r.Places[i]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("out");
        foreach (var slot in r.OutOrder) w.WriteNumberValue(slot);
        w.WriteEndArray();
        w.WriteNumber("endedAt", Math.Round(r.EndedAt, 3));
        w.WriteEndObject();
    }

    private static void WriteMaybe(Utf8JsonWriter w, string name, int? value)
    {
        // An explicit null keeps the same members in every slot object.
        if (value is int v) w.WriteNumber(name, v);
        else w.WriteNull(name);
    }

    public static string RuleName(RankingRule? rule) => rule switch
    {
        RankingRule.Score => "score",
        RankingRule.Elimination => "elimination",
        RankingRule.TwoTeam => "two-team",
        RankingRule.FinishingOrder => "finishing-order",
        _ => "unknown",
    };

    public static string SeatName(SeatKind s) => s switch
    {
        SeatKind.Human => "human",
        SeatKind.Bot => "bot",
        _ => "empty",
    };
}
