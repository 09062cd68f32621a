using Prattfeld.Engine;

namespace Prattfeld.Games.Box;

/// <summary>Shows the question mark while the box has not opened yet, so a shut box never looks empty.</summary>
public sealed class BoxLid : Behaviour
{
    public BoxGameController? Controller;
    public GameObject? Closed;

    protected override void Update()
    {
        if (Controller == null || Closed == null) return;
        bool anyFace = false;
        foreach (var f in Controller.Img) if (f != null && f.ActiveSelf) anyFace = true;
        if (Closed.ActiveSelf == anyFace) Closed.SetActive(!anyFace);
    }
}
