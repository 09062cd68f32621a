using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Prattfeld.Desktop.Cli;
using Prattfeld.Desktop.Headless;
using Prattfeld.Engine;
using Raylib_cs;

namespace Prattfeld.Desktop.Window;

/// <summary>The game in a window: input in, one update, drawing, audio, end of frame; 60 times a second.</summary>
public static class WindowHost
{
    public const int StartWidth = 1280, StartHeight = 720;
    private const float FixedFrame = 1f / 60f;
    private const double AutosaveSeconds = 10;  // a crash or a kill loses at most this much

    /// <summary>Set to 1 to draw every frame whole instead of keeping it and redrawing what changed.</summary>
    public const string DrawWholeVariable = "PRATTFELD_DRAW_WHOLE";

    /// <summary>Set to 1 to keep the frame in a texture even where the window would keep it.</summary>
    public const string KeepInTextureVariable = "PRATTFELD_KEEP_IN_TEXTURE";

    /// <summary>Whether a drawer may use the window as its kept frame; probes the window, so call it between frames.</summary>
    public static bool WindowMayKeep() =>
        Environment.GetEnvironmentVariable(KeepInTextureVariable) != "1" && SceneDrawer.WindowKeepsLastFrame();

    public static int Run(HostOptions o)
    {
        var sw = Stopwatch.StartNew();
        void T(string what) { if (Environment.GetEnvironmentVariable("PF_TRACE") == "1") Console.WriteLine($"{what}: {sw.ElapsedMilliseconds} ms, since start {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0}"); }
        T("enter");
        string data = HostSetup.ResolveDataFolder(o.DataDir);
        int seed = o.Seed ?? Environment.TickCount;
        using var rt = HostSetup.CreateRuntime(o, data, headless: false, defaultSeed: seed);
        var capture = new WindowCapture(data, rt.Platform.Clock);
        rt.Platform.Haptics = new GamepadRumble();
        rt.Platform.UrlOpener = new XdgUrlOpener(rt.Platform, rt.Log);
        rt.Platform.ScreenCapture = capture;
        // Look-through and monkey runs must not pop up a browser.
        if (o.Shots.Count > 0 || o.Monkey) rt.Platform.Options["openUrls"] = "0";

        bool quit = false;
        void OnCancel(object? s, ConsoleCancelEventArgs e) { e.Cancel = true; quit = true; }
        Console.CancelKeyPress += OnCancel;
        // A kill or a closed terminal ends the loop the same way, so the profile is saved.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; quit = true; });
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; quit = true; });

        // Raylib saves its own F12 picture into the working folder; keep that in the data folder too.
        var fontFolder = Path.Combine(AppContext.BaseDirectory, "Fonts");
        string? shotsDir = o.Shots.Count > 0 ? o.ShotsDir : null;
        Directory.CreateDirectory(data);
        Directory.SetCurrentDirectory(data);

        T("runtime");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!OpenWindow(rt, out bool multisampled))
        {
            Console.Error.WriteLine("Could not open a window. Is a display available? (Headless runs: prattfeld simulate.)");
            return 1;
        }
        T("window");
        var audio = new AudioPlayer();
        var atlas = new FontAtlas(fontFolder, SceneDrawer.AtlasSizeFor(new Letterbox(StartWidth, StartHeight)));
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            SetIcon();
            Raylib.SetWindowMinSize(480, 270);
            Raylib.SetTargetFPS(shotsDir != null && !o.Realtime ? 0 : 60);
            bool remember = shotsDir == null;
            if (remember) WindowPlace.Restore(rt.Preferences, StartWidth, StartHeight);
            bool isFull = o.Fullscreen || (remember && !o.Windowed && rt.Preferences.GetInt(WindowPlace.FullscreenKey) == 1);
            if (isFull) Raylib.ToggleBorderlessWindowed();

            o.Prepare?.Invoke(rt);
            if (o.Replay != null) Prattfeld.Replay.ReplayScene.Open(rt, o.Replay, forPictures: o.Shots.Count > 0);
            else
            {
                HostSetup.SeatLikeTheHub(rt.Preferences, o.Scene);
                HostSetup.LoadStartScene(rt, o.Scene);
            }
            using var recording = Recording.Start(rt, o, seed);
            // The settings read the stored mode as the scene loads; the mode this run started in wins.
            rt.Platform.Fullscreen = isFull;
            T("scene");
            // The kept frame is only exact without multisampling; the variable is for checking it.
            bool drawWhole = multisampled || Environment.GetEnvironmentVariable(DrawWholeVariable) == "1";
            using var drawer = new SceneDrawer(atlas) { KeepFrame = !drawWhole };
            if (!drawWhole) drawer.WindowKeeps = WindowMayKeep();
            using var input = new InputFeeder();
            var monkey = o.Monkey ? new Monkey(o.Seed ?? Environment.TickCount, o.MonkeyMayLeave) : null;
            bool focused = true, firstFrame = true;
            int nextShot = 0;
            int f12Count = 0;
            var sinceSave = Stopwatch.StartNew();
            long frameNo = 0, allocMark = 0;
            bool trace = Environment.GetEnvironmentVariable("PF_TRACE") == "1";

            // Alt+F4 and the close button end the loop at once; the profile is saved on the way out.
            // Monkey runs press buttons at random, so the game's own Quit does not end them.
            while (!quit && !Raylib.WindowShouldClose() && !(rt.Platform.QuitRequested && !o.Monkey))
            {
                input.BeginFrame();
                if (input.WasPressed(KeyboardKey.F11) || input.AltEnter)
                {
                    rt.Platform.Fullscreen = !rt.Platform.Fullscreen;
                    rt.Preferences.SetInt(WindowPlace.FullscreenKey, rt.Platform.Fullscreen ? 1 : 0);
                }
                // F11 and the settings panel both ask through the platform; the window follows here.
                if (rt.Platform.Fullscreen != isFull)
                {
                    Raylib.ToggleBorderlessWindowed();
                    isFull = rt.Platform.Fullscreen;
                }

                bool nowFocused = Raylib.IsWindowFocused();
                if (!firstFrame && nowFocused != focused)
                {
                    if (!nowFocused) rt.Input.ReleaseAll();
                    rt.SetPaused(!nowFocused);
                }
                focused = nowFocused;

                float dt = shotsDir != null || firstFrame ? FixedFrame : Raylib.GetFrameTime();
                var lb = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                rt.Platform.ScreenSize = new System.Numerics.Vector2(lb.WindowWidth, lb.WindowHeight);
                // Alt+Enter is for the window, not for the menus.
                if (!(Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))) input.Feed(rt.Input, lb, dt);

                // A guest's own game stands still: the window shows the host's frames instead.
                var net = Net.NetSession.Of(rt);
                if (net is { IsGuest: true })
                {
                    bool shotsDone = Net.NetWindow.GuestFrame(rt, net, drawer, lb, o.Shots, shotsDir, ref nextShot);
                    audio.Update(rt);
                    rt.EndFrame();
                    if (shotsDone) break;
                    continue;
                }
                net?.BeforeUpdate(rt);

                bool wantShot = false;
                for (int k = 0; k < o.Speed; k++)
                {
                    monkey?.Feed(rt, dt);
                    rt.Update(dt);
                    if (shotsDir != null && nextShot < o.Shots.Count && Net.NetWindow.ShotDue(rt.Time.UnscaledTime, o.Shots[nextShot])) wantShot = true;
                    if (k == o.Speed - 1 || wantShot) break;
                    audio.Update(rt);
                    rt.EndFrame();
                }

                Raylib.BeginDrawing();
                Rlgl.DisableBackfaceCulling();
                // The window draws the same data a screenshot, a replay or a guest would.
                // One snapshot per frame: what recordings, replays and guests see is what is drawn.
                var frame = rt.Frames.Capture(rt);
                net?.AfterBuild(rt, frame);
                drawer.Draw(frame, lb);
                if (input.WasPressed(KeyboardKey.F12))
                {
                    var saved = capture.Capture("");
                    f12Count++;
                    Prattfeld.Match.Toast.Notify(saved != null ? "Saved to " + saved : "The screenshot couldn't be saved.");
                }
                while (wantShot && nextShot < o.Shots.Count && Net.NetWindow.ShotDue(rt.Time.UnscaledTime, o.Shots[nextShot]))
                {
                    Directory.CreateDirectory(shotsDir!);
                    var t = o.Shots[nextShot];
                    var image = Raylib.LoadImageFromScreen();
                    var path = Path.Combine(shotsDir!, string.Format(CultureInfo.InvariantCulture, "shot-{0:00}-{1:0.##}s.png", nextShot + 1, t));
                    Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                    Console.WriteLine(path);
                    nextShot++;
                }
                if (firstFrame) T("drawn");
                capture.Flush(rt.Log);
                Raylib.EndDrawing();
                RemoveRaylibShot(data, ref f12Count);

                audio.Update(rt);
                rt.EndFrame();

                if (firstFrame)
                {
                    firstFrame = false;
                    var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    rt.Log.Log(string.Format(CultureInfo.InvariantCulture, "first frame after {0:0} ms", ms));
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "first frame after {0:0} ms", ms));
                    // Opened after the first frame so the window shows up without waiting for the sound system.
                    if (shotsDir == null) audio.Open(rt.Log);
                }
                frameNo++;
                if (trace && frameNo == 120) allocMark = GC.GetAllocatedBytesForCurrentThread();
                if (trace && frameNo == 240) Console.WriteLine($"host+game bytes per frame: {(GC.GetAllocatedBytesForCurrentThread() - allocMark) / 120.0:0.0}");
                if (sinceSave.Elapsed.TotalSeconds >= AutosaveSeconds)
                {
                    sinceSave.Restart();
                    rt.Preferences.Save();
                    (rt.Log.Writer as HostLogWriter)?.Flush();
                }
                if (shotsDir != null && nextShot >= o.Shots.Count) break;
            }
            return 0;
        }
        catch (Exception ex) when (ex is not UsageException)
        {
            rt.Log.Exception(ex);
            Console.Error.WriteLine(ex);
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            Net.NetSession.End(rt);
            // Whatever happened, what the player earned is kept.
            if (Raylib.IsWindowReady() && shotsDir == null && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) WindowPlace.Remember(rt.Preferences);
            HostSetup.Close(rt);
            audio.Dispose();
            atlas.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window, with multisampling unless the player turned it off or the renderer is a
    /// software one (there it costs most of the frame). The renderer can only be asked once the
    /// window is open, so the first start guesses; a wrong guess is remembered for the next start,
    /// and multisampling found on a software renderer is switched off at once.
    /// </summary>
    private static bool OpenWindow(GameRuntime rt, out bool multisampled)
    {
        multisampled = false;
        var prefs = rt.Preferences;
        bool? chosen = prefs.HasKey(RendererProbe.SettingKey) ? prefs.GetInt(RendererProbe.SettingKey) != 0 : null;
        bool guessSoftware = prefs.HasKey(RendererProbe.SeenKey)
            ? prefs.GetInt(RendererProbe.SeenKey) == 1
            : RendererProbe.GuessSoftware(Environment.GetEnvironmentVariable, Directory.Exists);
        bool msaa = chosen ?? !guessSoftware;
        if (!Open(msaa)) return false;
        multisampled = msaa;
        var renderer = RendererProbe.CurrentRenderer();
        if (renderer == null) return true;
        bool software = RendererProbe.IsSoftwareName(renderer);
        rt.Log.Log($"renderer: {renderer}, anti-aliasing {(msaa ? "on" : "off")}");
        prefs.SetInt(RendererProbe.SeenKey, software ? 1 : 0);
        if (chosen == null && msaa && software)
        {
            RendererProbe.StopMultisampling();
            multisampled = false;
            rt.Log.Log("anti-aliasing off for this renderer");
        }
        return true;

        static bool Open(bool multisample)
        {
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (multisample) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(StartWidth, StartHeight, "Prattfeld");
            return Raylib.IsWindowReady();
        }
    }

    /// <summary>Four slot-coloured dots on a dark tile.</summary>
    private static void SetIcon()
    {
        var icon = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(30, 36, 51, 255));
        var slots = new[] { Prattfeld.Engine.Color.Red, Prattfeld.Engine.Color.Blue, Prattfeld.Engine.Color.Green, Prattfeld.Engine.Color.Yellow };
        for (int i = 0; i < 4; i++)
            Raylib.ImageDrawCircle(ref icon, 20 + (i % 2) * 24, 20 + (i / 2) * 24, 10, TextDrawer.ToRay(slots[i]));
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Raylib takes its own F12 picture as screenshotNNN.png; ours is the one with a date, so drop its copy.</summary>
    private static void RemoveRaylibShot(string folder, ref int pressed)
    {
        if (pressed == 0) return;
        for (int i = 0; i < pressed + 1; i++)
        {
            var p = Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "screenshot{0:000}.png", i));
            try { if (File.Exists(p) && File.GetLastWriteTimeUtc(p) > DateTime.UtcNow.AddSeconds(-5)) File.Delete(p); }
            catch (IOException) { }
        }
    }
}
