using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Economy;

/// <summary>
/// The coin-economy panels of the main menu: shop, daily reward, lucky wheel, achievements
/// and ranking. The hub opens them through these objects.
/// </summary>
public sealed class EconomyPanels
{
    public GameObject shopObj = null!;
    public GameObject everydayObj = null!;
    public GameObject chengjiuObj = null!;
    public GameObject paihangObj = null!;
    public GameObject wheelObj = null!;

    /// <summary>Builds the panels under the main menu's canvas, all hidden.</summary>
    public static EconomyPanels Build(GameObject canvas)
    {
        var p = new EconomyPanels
        {
            shopObj = Placeholder(canvas, "shopObj", "Shop"),
            everydayObj = Placeholder(canvas, "everydayObj", "Daily reward"),
            chengjiuObj = Placeholder(canvas, "chengjiuObj", "Achievements"),
            paihangObj = Placeholder(canvas, "paihangObj", "Ranking"),
            wheelObj = Placeholder(canvas, "wheelObj", "Lucky wheel"),
        };
        p.shopObj.SetActive(true);
        p.shopObj.Transform.LocalScale = Vector3.Zero;
        return p;
    }

    private static GameObject Placeholder(GameObject canvas, string name, string title)
    {
        var root = Ui.Node(canvas, name, Vector2.Zero);
        root.AddComponent<UIModal>();
        Ui.Backdrop(root);
        Ui.Panel(root, "Box", Vector2.Zero, new Vector2(12, 7));
        Ui.Text(root, "Title", title, new Vector2(0, 2.6f), 0.7f);
        Ui.Button(root, "Close", "Close", new Vector2(0, -2.5f), new Vector2(3, 1), Palette.Bad, () =>
        {
            if (name == "shopObj") root.Transform.LocalScale = Vector3.Zero; else root.SetActive(false);
        });
        root.SetActive(false);
        return root;
    }
}

/// <summary>The shop's display; <see cref="Refresh"/> redraws balances and marks.</summary>
public sealed class Shop : Behaviour
{
    [ThreadStatic] public static Shop? Instance;

    protected override void Awake() => Instance = this;

    public void Refresh() { }
}
