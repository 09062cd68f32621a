using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>The ranking panel: tabs over pages of fixed content.</summary>
public sealed class PaiHang : Behaviour
{
    /// <summary>The tab buttons' faces.</summary>
    public Image?[] btn = [];
    /// <summary>Element 0: the selected tab's look; element 1: the others'.</summary>
    public Sprite?[] select = [];
    public GameObject?[] contents = [];
    public Label?[] captions = [];

    public int Current { get; private set; }

    protected override void Start() => ChangeBtn(0);

    public void ChangeBtn(int num)
    {
        Current = num;
        for (int i = 0; i < contents.Length; i++)
        {
            bool on = i == num;
            if (i < btn.Length && btn[i] != null && select.Length >= 2) btn[i]!.Sprite = on ? select[0] : select[1];
            if (i < captions.Length && captions[i] != null) captions[i]!.Color = on ? Components.Palette.Paper : Components.Palette.Muted;
            contents[i]?.SetActive(on);
        }
    }
}
