using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>
/// Escape arrives twice in a frame: as the back press and as the menus' Cancel. Whoever
/// answers it spends both, so one press closes one thing.
/// </summary>
public static class BackKey
{
    /// <summary>Escape, Backspace, or a pad's Start or B this frame.</summary>
    public static bool Asked(InputState input) => input.BackPressed || input.Navigation == NavigationKey.Cancel;

    public static void Spend(InputState input)
    {
        input.BackPressed = false;
        if (input.Navigation == NavigationKey.Cancel) input.Navigation = NavigationKey.None;
    }
}
