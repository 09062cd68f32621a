using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Frontend;

/// <summary>
/// The hub's way to playing with friends on other computers. The page itself belongs to the
/// desktop host; the button shows only when the host has registered that page.
/// </summary>
public static class PlayTogetherEntry
{
    public const string SceneName = "PlayTogether";

    public static readonly string[] Caption =
        ["ВМЕСТЕ", "TOGETHER", "JUNTOS", "JUNTOS", "BİRLİKTE", "みんなで", "함께", "ZUSAMMEN", "ENSEMBLE", "一起玩", "一起玩"];

    public static void Add(GameObject hub, Vector2 pos, Vector2 size)
    {
        var rt = hub.Runtime;
        if (rt.Scenes.Catalog.Get(SceneName) == null) return;
        MenuWidgets.IconButton(hub, "PlayTogether", Caption, GameIcons.Figure(Palette.Slots[1]), pos, size, Color.FromHex(0x00897B),
            () => rt.Scenes.Load(SceneName), 0.36f);
    }
}
