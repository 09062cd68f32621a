namespace Prattfeld.Engine;

/// <summary>The 32 named layers and which pairs of them collide.</summary>
public sealed class LayerTable
{
    private readonly string?[] names = new string?[32];
    private readonly uint[] collides = new uint[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        for (int i = 0; i < 32; i++) collides[i] = uint.MaxValue;
    }

    /// <summary>Names a layer; the game defines its own layers once at start-up.</summary>
    public void Define(int index, string name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index));
        names[index] = name;
    }

    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        else { collides[a] |= 1u << b; collides[b] |= 1u << a; }
        Changed?.Invoke();
    }

    public bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>Layers that layer <paramref name="a"/> collides with, as a mask.</summary>
    public uint CollisionMask(int a) => collides[a];

    internal event Action? Changed;
}

/// <summary>Static access to layer names and masks.</summary>
public static class LayerMask
{
    /// <summary>Every layer but "Ignore Raycast": what a ray sees unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << LayerTable.IgnoreRaycast);
    public const int AllLayers = ~0;

    public static int NameToLayer(string name) => GameRuntime.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => GameRuntime.Current.Layers.LayerToName(layer);
    public static int GetMask(params string[] names) => GameRuntime.Current.Layers.GetMask(names);
}
