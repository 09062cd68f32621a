using Prattfeld.Engine;

namespace Prattfeld.Services;

/// <summary>
/// The platform services the main menu carries: the rate prompt with its visit counter and
/// the share button. The menu calls <see cref="Build"/> once with its canvas.
/// </summary>
public sealed class MainMenuServices
{
    public CheckRate Checker { get; private init; } = null!;
    public RateScript Rate { get; private init; } = null!;
    public NativeShare Share { get; private init; } = null!;

    /// <summary>The share button's object, so the menu can move it if its layout needs to.</summary>
    public GameObject ShareButton { get; private init; } = null!;

    public static MainMenuServices Build(GameObject canvas)
    {
        var checker = new GameObject("CheckRate", canvas).AddComponent<CheckRate>();
        var rate = RateScript.Build(canvas);
        var share = NativeShare.Build(canvas);
        return new MainMenuServices { Checker = checker, Rate = rate, Share = share, ShareButton = share.GameObject };
    }
}
