using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// A player who knows nothing: random stick moves and action presses on every slot, and a
/// click on a random on-screen button now and then. Seeded on its own, so a run repeats.
/// Unless it may leave, it stays in the scene it started on: a button that took it
/// elsewhere is never pressed again, and it goes straight back.
/// </summary>
public sealed class Monkey(int seed, bool mayLeave = false)
{
    private const float HoldMin = 0.15f, HoldMax = 0.8f;   // seconds a stick direction is held
    private const float ClickMin = 0.4f, ClickMax = 1.6f;  // seconds between button clicks

    private readonly RandomSource random = new(seed ^ 0x5EED);
    private readonly float[] nextMove = new float[4];
    private readonly float[] x = new float[4], y = new float[4];
    private readonly bool[] action = new bool[4];
    private readonly HashSet<string> leaves = new(StringComparer.Ordinal);
    private readonly List<Button> choices = new();
    private float nextClick = 0.5f;
    private float clock;
    private string? home;
    private string? lastClick;
    private bool clickLoaded;

    /// <summary>Buttons found to leave the scene, by name; the monkey no longer presses them.</summary>
    public IReadOnlyCollection<string> LeavingButtons => leaves;

    /// <summary>Feeds one frame's worth of input; call before the frame's update.</summary>
    public void Feed(GameRuntime rt, float dt)
    {
        home ??= rt.Scenes.Active.Name;
        if (!mayLeave && clickLoaded)
        {
            clickLoaded = false;
            if (rt.Scenes.Active.Name != home)
            {
                if (lastClick != null) leaves.Add(lastClick);
                rt.Scenes.Load(home);
            }
        }

        clock += dt;
        var input = rt.Input;
        for (int s = 0; s < 4; s++)
        {
            if (clock >= nextMove[s])
            {
                nextMove[s] = clock + random.Range(HoldMin, HoldMax);
                // Now and then stand still, as players do.
                bool idle = random.Value < 0.15f;
                x[s] = idle ? 0 : random.Range(-1f, 1f);
                y[s] = idle ? 0 : random.Range(-1f, 1f);
                action[s] = random.Value < 0.35f;
            }
            int slot = s + 1;
            input.SetAxis(SlotInput.HorizontalAxis(slot), x[s]);
            input.SetAxis(SlotInput.VerticalAxis(slot), y[s]);
            input.SetButton(SlotInput.ActionButton(slot), action[s]);
        }
        if (clock >= nextClick)
        {
            nextClick = clock + random.Range(ClickMin, ClickMax);
            choices.Clear();
            foreach (var b in rt.UI.ActiveButtons())
                if (mayLeave || !leaves.Contains(NameOf(b))) choices.Add(b);
            if (choices.Count > 0)
            {
                var b = choices[random.Range(0, choices.Count)];
                bool wasPending = rt.Scenes.LoadPending;
                lastClick = NameOf(b);
                b.Click();
                // Judged next frame, once the load has happened: a restart of this scene is fine.
                clickLoaded = !wasPending && rt.Scenes.LoadPending;
            }
        }
    }

    private static string NameOf(Button b)
    {
        var parent = b.Transform.Parent;
        return parent == null ? b.GameObject.Name : parent.GameObject.Name + "/" + b.GameObject.Name;
    }
}
