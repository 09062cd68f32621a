/*
 * Builds the message dialog in code on a canvas that outlives scene loads. The Message component
 * is added before the buttons because they bind to its handlers, and it becomes Message.instance
 * only after its fields are filled.
 */
using System.Numerics;
using Prattfeld.Components;
using Prattfeld.Engine;

namespace Prattfeld.Match;

/// <summary>Builds the app-wide popup that <see cref="Message"/> drives.</summary>
public static class MessagePopup
{
    public static Message Create()
    {
        var canvas = Ui.Canvas("MessageCanvas", sortOrder: 1000);
        GameObject.DontDestroyOnLoad(canvas);
        var msg = canvas.AddComponent<Message>();
        var pop = Ui.Node(canvas, "tanchuang", Vector2.Zero);
        pop.AddComponent<UIModal>();
        Ui.Backdrop(pop);
        Ui.Panel(pop, "Box", Vector2.Zero, new Vector2(9, 4.6f), Palette.Panel);
        var content = Ui.Text(pop, "content", "", new Vector2(0, 0.8f), 0.5f, Palette.Paper, TextAlign.Center, new Vector2(8.2f, 2.2f));
        var two = Ui.Node(pop, "twoObj", new Vector2(0, -1.3f));
        Ui.Button(two, "Yes", "Yes", new Vector2(-1.8f, 0), new Vector2(3, 1.1f), Palette.Good, msg.OnYesButton);
        msg.noButton = Ui.Button(two, "No", "No", new Vector2(1.8f, 0), new Vector2(3, 1.1f), Palette.Bad, msg.OnNoButton);
        // okObj and twoObj share the position (0, -1.3), so the two button groups overlap if both
        // are shown.
        var ok = Ui.Node(pop, "okObj", new Vector2(0, -1.3f));
        msg.okButton = Ui.Button(ok, "Ok", "OK", Vector2.Zero, new Vector2(3, 1.1f), Palette.Good, msg.OnOkButton);
        msg.tanchuang = pop;
        msg.content = content;
        msg.twoObj = two;
        msg.okObj = ok;
        // Zero scale, not an inactive object, keeps the new dialog out of sight.
        pop.Transform.LocalScale = Vector3.Zero;
        Message.instance = msg;
        return msg;
    }
}
