using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>The yes/no popup that offers to double a reward by watching a video.</summary>
public sealed class RewardDouble : Behaviour
{
    public static RewardDouble? instance { get => Singleton<RewardDouble>.Value; set => Singleton<RewardDouble>.Value = value; }

    public GameObject? _tanchuang;
    public Label? content;
    public Action? yesButtonEvent;
    public Action? noButtonEvent;

    public bool IsShown => _tanchuang != null && _tanchuang.Transform.LocalScale.X > 0.5f;

    // Registered on creation so a card can ask before the popup's first frame; the newest
    // main menu's popup replaces the last one.
    protected override void Awake() => instance = this;

    public void Show(string _content, Action? _yesEvent, Action? _noEvent)
    {
        if (content != null) content.Text = _content;
        yesButtonEvent = _yesEvent;
        noButtonEvent = _noEvent;
        SetShown(true);
    }

    public void OnYesButton()
    {
        SetShown(false);
        yesButtonEvent?.Invoke();
    }

    public void OnNoButton()
    {
        SetShown(false);
        noButtonEvent?.Invoke();
    }

    private void SetShown(bool shown)
    {
        if (_tanchuang != null) _tanchuang.Transform.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }
}

/// <summary>Closes the popup unanswered when its panel goes away (Esc, back button).</summary>
public sealed class CloseWithPanel : Behaviour
{
    public GameObject? popup;

    protected override void OnDisable()
    {
        if (popup != null) popup.Transform.LocalScale = Vector3.Zero;
    }
}
