using Prattfeld.Engine;

namespace Prattfeld.Desktop.Headless;

/// <summary>
/// A player who knows nothing: random stick moves and action presses on every slot, and a
/// click on a random on-screen button now and then. Seeded on its own, so a run repeats.
/// </summary>
public sealed class Monkey(int seed)
{
    private const float HoldMin = 0.15f, HoldMax = 0.8f;   // seconds a stick direction is held
    private const float ClickMin = 0.4f, ClickMax = 1.6f;  // seconds between button clicks

    private readonly RandomSource random = new(seed ^ 0x5EED);
    private readonly float[] nextMove = new float[4];
    private readonly float[] x = new float[4], y = new float[4];
    private readonly bool[] action = new bool[4];
    private float nextClick = 0.5f;
    private float clock;

    /// <summary>Feeds one frame's worth of input; call before the frame's update.</summary>
    public void Feed(GameRuntime rt, float dt)
    {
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
            var buttons = rt.UI.ActiveButtons();
            if (buttons.Count > 0)
            {
                var b = buttons[random.Range(0, buttons.Count)];
                b.Click();
            }
        }
    }
}
