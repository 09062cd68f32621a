using Prattfeld.Engine;

namespace Prattfeld.Replay;

/// <summary>A scene with nothing in it but a replay on screen: what `prattfeld replay FILE` opens.</summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    /// <summary>Loads the scene; the game asks to quit when the player leaves the replay.</summary>
    public static ReplayViewer Open(GameRuntime rt, ReplayData data, bool forPictures)
    {
        ReplayViewer? viewer = null;
        if (rt.Scenes.Catalog.Get(Name) == null)
            rt.Scenes.Catalog.Add(Name, rt.Scenes.Catalog.NextFreeIndex, _ =>
            {
                var go = new GameObject("ReplayViewer");
                viewer = go.AddComponent<ReplayViewer>(v =>
                {
                    v.Data = data;
                    v.Clips = ClipLibrary.Find;
                    v.Interactive = !forPictures;
                    v.ShowHud = !forPictures;
                    v.HoldAtEnd = !forPictures;
                    v.Notice = data.Problem;
                });
            });
        rt.LoadFirstScene(Name);
        if (viewer == null) throw new InvalidOperationException("The replay scene did not build.");
        viewer.Finished += rt.Platform.RequestQuit;
        return viewer;
    }
}
