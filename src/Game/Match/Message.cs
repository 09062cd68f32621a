/*
 * Shows one question with yes and no, or a notice with OK, and runs the callback stored for the
 * chosen answer. Show and Show_Ok fill the text, store the callbacks, switch to the matching
 * button group and scale the popup up. A button or the back key then closes it and invokes the
 * callback.
 */
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>The app-wide question and notice popup. One pending set of actions, no queue.</summary>
public sealed class Message : Behaviour
{
    public static Message? instance { get => Singleton<Message>.Value; set => Singleton<Message>.Value = value; }

    public GameObject? tanchuang;
    public Label? content;
    public GameObject? twoObj;
    public GameObject? okObj;
    public Button? noButton;
    public Button? okButton;

    public Action? yesButtonEvent;
    public Action? noButtonEvent;
    public Action? okButtonEvent;

    /// <summary>
    /// Frame of the latest opening. Update ignores the back key during that frame, so the press
    /// that opened the dialog cannot also answer it.
    /// </summary>
    private long shownAtFrame = -1;

    protected override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    // Escape or a gamepad's Start answers the open dialog the safe way: no, or OK.
    protected override void Update()
    {
        var input = GameObject.Runtime.Input;
        if (!input.BackPressed || !IsShown || shownAtFrame == Time.FrameCount) return;
        BackKey.Spend(input);
        if (twoObj != null && twoObj.ActiveSelf) OnNoButton();
        else OnOkButton();
    }

    public void Show(string text, Action? yes, Action? no)
    {
        if (content != null) content.Text = text;
        yesButtonEvent = yes;
        noButtonEvent = no;
        twoObj?.SetActive(true);
        okObj?.SetActive(false);
        SetShown(true);
        // Keys and pads start on the answer that changes nothing.
        GameObject.Runtime.UI.SetFocus(noButton);
    }

    public void Show_Ok(string text, Action? ok)
    {
        if (content != null) content.Text = text;
        okButtonEvent = ok;
        twoObj?.SetActive(false);
        okObj?.SetActive(true);
        SetShown(true);
        GameObject.Runtime.UI.SetFocus(okButton);
    }

    /// <summary>
    /// Hiding comes first because a callback may open the next dialog, which a later Hide would
    /// close again.
    /// </summary>
    public void OnYesButton() { Hide(); yesButtonEvent?.Invoke(); }
    public void OnNoButton() { Hide(); noButtonEvent?.Invoke(); }
    public void OnOkButton() { Hide(); okButtonEvent?.Invoke(); }
    public void Hide() => SetShown(false);

    /// <summary>
    /// Visibility is read from the scale, which SetShown makes zero or one; without a popup object
    /// the dialog counts as hidden.
    /// </summary>
    public bool IsShown => tanchuang != null && tanchuang.Transform.LocalScale.X > 0.5f;

    private void SetShown(bool shown)
    {
        if (tanchuang != null) tanchuang.Transform.LocalScale = shown ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
        if (shown) shownAtFrame = Time.FrameCount;
    }
}
