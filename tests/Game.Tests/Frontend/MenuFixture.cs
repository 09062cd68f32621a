using System.Numerics;
using Prattfeld.Engine;
using Prattfeld.Frontend;
using Prattfeld.Match;

namespace Prattfeld.Tests.Frontend;

/// <summary>A headless runtime with the main menu loaded; missing game scenes can be stood in for.</summary>
internal sealed class MenuFixture : IDisposable
{
    public GameRuntime Rt { get; }

    public MenuFixture(IPreferenceStore? store = null, string[]? stubScenes = null, Action<GameRuntime>? before = null, string[]? leaveOut = null)
    {
        Rt = new GameRuntime(seed: 1, preferences: store);
        if (leaveOut == null) Boot.Configure(Rt);
        else ConfigureWithout(Rt, leaveOut);
        foreach (var name in stubScenes ?? []) StubScene(Rt, name);
        before?.Invoke(Rt);
        Rt.LoadFirstScene(SceneNames.MainMenu);
        Rt.Frame(1 / 60f);
    }

    /// <summary>Configures the runtime as the game does, but as if the named scenes were not built.</summary>
    public static void ConfigureWithout(GameRuntime rt, string[] leaveOut)
    {
        using (var full = new GameRuntime(seed: 1))
        {
            Boot.Configure(full);
            rt.MakeCurrent();
            GameLayers.Define(rt.Layers);
            foreach (var e in full.Scenes.Catalog.Entries)
                if (Array.IndexOf(leaveOut, e.Name) < 0) rt.Scenes.Catalog.Add(e.Name, e.BuildIndex, e.Build);
        }
        rt.MakeCurrent();
    }

    /// <summary>Registers an empty scene under a game's name when that game is not built yet.</summary>
    public static void StubScene(GameRuntime rt, string name)
    {
        if (rt.Scenes.Catalog.Get(name) == null) rt.Scenes.Catalog.Add(name, SceneNames.BuildIndex(name), _ => { });
    }

    public MenuController Menu => Find<MenuController>("Managers");
    public Main Main => Find<Main>("Managers");
    public string ActiveScene => Rt.Scenes.Active.Name;

    public T Find<T>(string objectName) where T : class =>
        GameObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"{objectName} has no {typeof(T).Name}");

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1 / 60f);
    }

    /// <summary>Presses and releases the pointer over a screen point, one frame each.</summary>
    public void ClickAt(Vector2 point)
    {
        Rt.Input.Pointer.Position = point;
        Rt.Input.Pointer.Pressed = true;
        Rt.Input.Pointer.Held = true;
        Frames();
        Rt.Input.Pointer.Position = point;
        Rt.Input.Pointer.Released = true;
        Rt.Input.Pointer.Held = false;
        Frames();
    }

    public void ClickOn(string objectName)
    {
        var go = GameObject.Find(objectName) ?? throw new InvalidOperationException($"no {objectName} shown");
        ClickAt(go.Transform.Position2D);
    }

    public void Navigate(NavigationKey key)
    {
        Rt.Input.Navigation = key;
        Frames();
    }

    public void Dispose() => Rt.Dispose();
}
