using Prattfeld.Desktop;
using Prattfeld.Desktop.Cli;
using Prattfeld.Engine;

namespace Prattfeld.Net.Tests;

public sealed class PlayTogetherPageTests
{
    [Fact]
    public void The_hub_leads_to_the_play_together_page_and_back()
    {
        var folder = Path.Combine(Path.GetTempPath(), "prattfeld-pt-" + Guid.NewGuid().ToString("N"));
        var rt = HostSetup.CreateRuntime(new HostOptions { Scene = "MainMenu" }, folder, headless: true, defaultSeed: 1);
        try
        {
            HostSetup.LoadStartScene(rt, "MainMenu");
            for (int i = 0; i < 30; i++) rt.Frame(1 / 60f);
            var entry = Find(rt, "PlayTogether")?.GetComponent<Button>();
            Assert.NotNull(entry);
            entry!.Click();
            for (int i = 0; i < 10; i++) rt.Frame(1 / 60f);
            Assert.Equal("PlayTogether", rt.Scenes.Active.Name);
            Assert.Equal("Seat 2: Open seat", Find(rt, "Seat2")!.GetComponent<Label>()!.Text);
            // Headless, the page opens no socket: no room, no search.
            Find(rt, "Open")!.GetComponent<Button>()!.Click();
            rt.Frame(1 / 60f);
            Assert.Null(Desktop.Net.NetSession.Of(rt));
            rt.Input.BackPressed = true;
            for (int i = 0; i < 10; i++) rt.Frame(1 / 60f);
            Assert.Equal("MainMenu", rt.Scenes.Active.Name);
            Assert.Empty(rt.Log.Exceptions);
        }
        finally
        {
            HostSetup.Close(rt);
            rt.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static GameObject? Find(GameRuntime rt, string name)
    {
        var all = new List<GameObject>();
        rt.Scenes.AllObjects(all);
        return all.FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy);
    }
}
