using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// A mark that slowly fades: each frame its sprite moves a thousandth of the way to
/// <see cref="NewColor"/>, so it approaches transparency without ever quite getting there.
/// </summary>
public sealed class HoleScript : Behaviour
{
    public const float FadePerFrame = 0.001f;

    public Color NewColor = new(1f, 1f, 1f, 0f);
    public SpriteRenderer? MyColor;

    protected override void Start() => MyColor = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (MyColor == null) return;
        MyColor.Color = Color.Lerp(MyColor.Color, NewColor, FadePerFrame);
    }
}
