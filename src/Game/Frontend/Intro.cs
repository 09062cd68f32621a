using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Holds the intro on screen for a moment, then opens the main menu.</summary>
public sealed class Intro : Behaviour
{
    public const float Delay = 3.5f;

    protected override void Start() => Invoke(OpenMainMenu, Delay);

    private void OpenMainMenu() => SceneManager.LoadScene(1);
}
