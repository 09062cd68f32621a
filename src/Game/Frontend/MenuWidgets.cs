/*
 * Builds the pieces that menu screens are assembled from, as trees of nodes, images and labels
 * made through Ui. Translated captions come as a table of texts: the English entry is shown at
 * build time and the table is handed to InTextLanguage, which follows the stored language. Tile
 * and Tab take a plain string instead and attach no table. Positions are relative to the parent
 * and mark centres, and the order numbers stack the layers, so a new layer has to fit between the
 * existing ones.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>Widgets the hub and the menu screens share: translated buttons, tiles, tabs.</summary>
public static class MenuWidgets
{
    public static readonly Color Screen = Color.FromHex(0x24305A);
    public static readonly Color TileShade = Color.FromHex(0x1A2240);
    public static readonly Color Greyed = Color.FromHex(0x5B6380);

    /// <summary>A translated label: English as built, the stored language's text once the scene starts.</summary>
    public static Label Text(GameObject parent, string name, string[] texts, Vector2 pos, float size, Color? color = null, Vector2 box = default, int order = 5)
    {
        // Index 1 is the English entry, so a table needs at least two texts, in the language order
        // that Texts uses.
        var l = Ui.Text(parent, name, texts[1], pos, size, color, TextAlign.Center, box, order);
        InTextLanguage.Attach(l, texts);
        return l;
    }

    /// <summary>A button whose caption is translated.</summary>
    public static Button Button(GameObject parent, string name, string[] texts, Vector2 pos, Vector2 size, Color color, Action onClick, float fontSize = 0.42f)
    {
        var b = Ui.Button(parent, name, texts[1], pos, size, color, onClick, fontSize);
        // Ui.Button returns the button and not its label, so the label is looked up by its child
        // name "Caption". Without such a child the button still works, but its text is not tied to
        // the table.
        var caption = b.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        if (caption != null) InTextLanguage.Attach(caption, texts);
        return b;
    }

    /// <summary>A button with a picture on its left and a translated caption.</summary>
    public static Button IconButton(GameObject parent, string name, string[] texts, Sprite icon, Vector2 pos, Vector2 size, Color color, Action onClick, float fontSize = 0.4f)
    {
        var b = Ui.Button(parent, name, "", pos, size, color, onClick);
        // The icon is a square of 72% of the button height, with its left edge 0.2 inside the
        // button. For a size of (4, 1) it is 0.72 wide and centred at x = -1.44.
        float iconSize = size.Y * 0.72f;
        Ui.Image(b.GameObject, "Icon", new Vector2(-size.X / 2 + iconSize * 0.5f + 0.2f, 0), new Vector2(iconSize, iconSize), Color.White, icon, order: 5);
        // The 0.5 is the 0.2 left of the icon, 0.15 between icon and caption, and 0.15 at the
        // right edge. A (4, 1) button leaves 2.78, centred at x = 0.46. The button must be wider
        // than iconSize + 0.5, or no room is left for text.
        var capW = size.X - iconSize - 0.5f;
        var l = Ui.Text(b.GameObject, "Caption", texts[1], new Vector2(size.X / 2 - capW / 2 - 0.15f, 0), fontSize, Palette.Paper, TextAlign.Center, new Vector2(capW, size.Y * 0.9f), 6);
        InTextLanguage.Attach(l, texts);
        return b;
    }

    /// <summary>A full-screen menu page with its title and a back button in the top-left corner.</summary>
    public static GameObject Page(GameObject canvas, string name, string[] title, Action back)
    {
        var page = Ui.Node(canvas, name, Vector2.Zero);
        // The extra unit lets the background overhang the screen by half a unit on each side.
        // Orders -10 to -8 keep the page's backdrop behind widgets added later with the usual
        // positive orders.
        Ui.Image(page, "Background", Vector2.Zero, new Vector2(Ui.ScreenWidth + 1, Ui.ScreenHeight + 1), Screen, order: -10);
        Ui.Image(page, "Stripe", new Vector2(0, 4.5f), new Vector2(Ui.ScreenWidth + 1, 1.8f), Color.FromHex(0x1C2548), order: -9);
        // Four bands of 4.8 centred at -7.2, -2.4, 2.4 and 7.2 meet edge to edge from -9.6 to 9.6,
        // along the stripe's lower edge. Palette.Slots must hold at least four colours.
        for (int i = 0; i < 4; i++)
            Ui.Image(page, "Band" + (i + 1), new Vector2(-7.2f + i * 4.8f, 3.57f), new Vector2(4.8f, 0.08f), Palette.Slots[i], order: -8);
        Text(page, "Title", title, new Vector2(0, 4.55f), 0.75f, Palette.Paper, new Vector2(12, 1.1f));
        // The button ends at x = -6.7 and the title's box starts at -6, so a wider button or title
        // would make them overlap.
        Button(page, "Back", Texts.Back, new Vector2(-8.0f, 4.55f), new Vector2(2.6f, 0.95f), Palette.Bad, back, 0.4f);
        return page;
    }

    /// <summary>A picture tile with a name; a "coming soon" look when it leads nowhere yet.</summary>
    public static Button Tile(GameObject parent, string name, string title, Sprite picture, Vector2 pos, Vector2 size, Color color, bool ready, Action onClick,
        Vector2? pictureSize = null)
    {
        var go = Ui.Node(parent, name, pos);
        var b = go.AddComponent<Button>(btn => btn.Size = size);
        // The handler is attached whatever ready says; ready changes only the look, so the caller
        // chooses what a greyed tile does when pressed.
        b.OnClick(onClick);
        var face = ready ? color : Greyed;
        Ui.Image(go, "Shade", new Vector2(0.06f, -0.12f), size, new Color(0, 0, 0, 0.35f), corner: 0.3f, order: 1);
        Ui.Image(go, "Face", Vector2.Zero, size, face, corner: 0.3f, order: 2);
        Ui.Image(go, "Glow", new Vector2(0, size.Y * 0.12f), new Vector2(size.X - 0.3f, size.Y * 0.62f), new Color(1, 1, 1, 0.18f), corner: 0.25f, order: 3);
        // Without a given size the picture is a square of 55% of the tile height, such as 1.65 on
        // a tile 3 high.
        var pic = pictureSize ?? new Vector2(size.Y * 0.55f, size.Y * 0.55f);
        Ui.Image(go, "Picture", new Vector2(0, size.Y * 0.12f), pic, ready ? Color.White : new Color(1, 1, 1, 0.45f), picture, order: 4);
        Ui.Image(go, "NameBar", new Vector2(0, -size.Y / 2 + 0.32f), new Vector2(size.X - 0.2f, 0.55f), new Color(0, 0, 0, 0.3f), corner: 0.2f, order: 4);
        Ui.Text(go, "Name", title, new Vector2(0, -size.Y / 2 + 0.32f), 0.36f, Palette.Paper, TextAlign.Center, new Vector2(size.X - 0.4f, 0.5f), 6);
        // The ribbon and its text take orders 7 and 8, above the picture at 4 and the name at 6.
        if (!ready)
        {
            Ui.Image(go, "SoonRibbon", new Vector2(0, size.Y * 0.12f), new Vector2(size.X - 0.1f, 0.55f), Palette.Ink, corner: 0.1f, order: 7);
            Text(go, "Soon", Texts.ComingSoon, new Vector2(0, size.Y * 0.12f), 0.34f, Palette.Gold, new Vector2(size.X - 0.4f, 0.5f), 8);
        }
        return b;
    }

    /// <summary>A cover over a locked tile: a padlock and a video badge, since a video opens it.</summary>
    public static GameObject LockCover(GameObject tile, Vector2 size)
    {
        var cover = Ui.Node(tile, "LockCover", Vector2.Zero);
        // Leaves the bottom 0.6 of the tile undimmed, which is where Tile puts its name bar, so
        // the name stays readable. Orders 9 and 10 lie above Tile's highest, 8. Pass the same size
        // the tile was built with.
        Ui.Image(cover, "Dim", new Vector2(0, 0.3f), new Vector2(size.X, size.Y - 0.6f), new Color(0.05f, 0.07f, 0.14f, 0.55f), corner: 0.3f, order: 9);
        Ui.Image(cover, "Lock", new Vector2(-size.X / 2 + 0.5f, size.Y / 2 - 0.5f), new Vector2(0.75f, 0.75f), Color.White, GameIcons.Lock(), order: 10);
        Ui.Image(cover, "Video", new Vector2(size.X / 2 - 0.5f, size.Y / 2 - 0.5f), new Vector2(0.7f, 0.7f), Color.White, GameIcons.Video(), order: 10);
        return cover;
    }

    /// <summary>A mode tab: one button with an unselected and a selected look.</summary>
    public static (GameObject no, GameObject yes) Tab(GameObject parent, string name, string caption, Vector2 pos, Vector2 size, Action onClick, bool selected)
    {
        var go = Ui.Node(parent, name, pos);
        // The button sits on the parent of both looks, so it takes clicks whichever look is
        // showing.
        go.AddComponent<Button>(b => b.Size = size).OnClick(onClick);
        var no = Ui.Node(go, "No", Vector2.Zero);
        Ui.Image(no, "Face", Vector2.Zero, size, Palette.PanelLight, corner: 0.25f, order: 2);
        Ui.Text(no, "Caption", caption, Vector2.Zero, 0.38f, Palette.Muted, TextAlign.Center, size * 0.9f, 4);
        var yes = Ui.Node(go, "Yes", Vector2.Zero);
        Ui.Image(yes, "Shade", new Vector2(0, -0.08f), size, Palette.Accent.Darker(0.35f), corner: 0.25f, order: 2);
        Ui.Image(yes, "Face", Vector2.Zero, size, Palette.Accent, corner: 0.25f, order: 3);
        Ui.Text(yes, "Caption", caption, Vector2.Zero, 0.4f, Palette.Paper, TextAlign.Center, size * 0.9f, 4);
        // Exactly one look is active from the start. A click does not swap them here: the caller
        // keeps the returned pair and must switch both together.
        no.SetActive(!selected);
        yes.SetActive(selected);
        return (no, yes);
    }
}
