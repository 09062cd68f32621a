using System.Reflection;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld;

/// <summary>Sets up a runtime for this game: layers, collision matrix and the scene catalogue.</summary>
public static class Boot
{
    private static List<(string name, MethodInfo build)>? builders;

    public static void Configure(GameRuntime rt)
    {
        GameLayers.Define(rt.Layers);
        Label.Localizer = Frontend.Translations.Localize;
        foreach (var (name, method) in Builders())
        {
            int index = SceneNames.BuildIndex(name);
            if (index < 0) throw new InvalidOperationException($"Scene '{name}' is not in the build order.");
            var build = method.CreateDelegate<Action<Scene>>();
            rt.Scenes.Catalog.Add(name, index, scene =>
            {
                Frontend.Languages.ApplyAtSceneLoad(rt);
                AppObjects.Ensure();
                build(scene);
            });
        }
    }

    /// <summary>Names of the scenes that are built, in build order.</summary>
    public static IEnumerable<string> BuiltScenes()
    {
        var names = new HashSet<string>(Builders().Select(b => b.name));
        return SceneNames.BuildOrder.Where(names.Contains);
    }

    private static List<(string name, MethodInfo build)> Builders()
    {
        if (builders != null) return builders;
        var list = new List<(string, MethodInfo)>();
        foreach (var type in typeof(Boot).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                foreach (var attr in m.GetCustomAttributes<SceneBuilderAttribute>())
                    list.Add((attr.SceneName, m));
        return builders = list;
    }
}

/// <summary>The named layers the games ask for, and which of them collide.</summary>
public static class GameLayers
{
    public const int Tank = 8;
    public const int Effector = 9;
    public const int Bullet = 10;
    public const int Player = 11;
    public const int Chicken = 12;
    public const int Money = 13;
    public const int Car = 14;
    public const int Home = 15;
    public const int Hazard = 16;
    public const int Wall = 17;
    public const int Ball = 18;
    public const int SeaBall = 20;
    public const int Ship = 21;
    public const int Shot = 22;

    public static void Define(LayerTable layers)
    {
        layers.Define(Tank, "Tank");
        layers.Define(Effector, "Effector");
        layers.Define(Bullet, "Bullet");
        layers.Define(Player, "Player");
        layers.Define(Chicken, "Chicken");
        layers.Define(Money, "Money");
        layers.Define(Car, "Car");
        layers.Define(Home, "Home");
        layers.Define(Hazard, "Hazard");
        layers.Define(Wall, "Wall");
        layers.Define(Ball, "Ball");
        layers.Define(SeaBall, "SeaBall");
        layers.Define(Ship, "Ship");
        layers.Define(Shot, "Shot");

        // Sea battle: cannonballs meet ships and nothing else; ships pass through each other.
        for (int l = 0; l < 32; l++) layers.IgnoreLayerCollision(SeaBall, l, l != Ship);
        layers.IgnoreLayerCollision(Ship, Ship);

        // Tank shells fly over pick-ups, flags, bases and the supply plane's drop areas.
        layers.IgnoreLayerCollision(Shot, Effector);
    }
}
