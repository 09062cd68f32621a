using System.Numerics;
using Prattfeld.Engine;

namespace Prattfeld.Components;

/// <summary>
/// Copies of a template built ahead, switched off on a hidden shelf, so a game that keeps
/// making the same thing during play builds nothing mid-match. A copy taken is woken exactly
/// like a fresh one (Awake, OnEnable, Start on its first frame); when the shelf is empty a
/// fresh one is built.
/// </summary>
public sealed class Spares
{
    private readonly Template template;
    private readonly Stack<GameObject> ready;

    public Spares(Template template, int count)
    {
        this.template = template;
        ready = new Stack<GameObject>(count);
        var shelf = new GameObject(template.Name + " spares");
        shelf.SetActive(false);
        for (int i = 0; i < count; i++)
        {
            var go = template.Instantiate(null, null, shelf);
            go.SetActive(false);
            ready.Push(go);
        }
    }

    public int Left => ready.Count;

    public GameObject Take(Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        while (ready.TryPop(out var go))
        {
            if (!go.IsAlive) continue;
            go.Transform.SetParent(parent?.Transform, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            return go;
        }
        return template.Instantiate(position, rotation, parent);
    }
}
