#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>The game in a resizable window: reads input, runs the frame, draws the world and the overlays.</summary>
public sealed class DesktopHost : IDisposable
{
    public const string FirstFrameLine = "First frame drawn";

    private readonly List<IDesktopOverlay> overlays = new();
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool stopRequested;
    private WorldRenderer? world;

    public DesktopHost(FileContentStore content, int width = 1280, int height = 720)
    {
        Content = content;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // Without a display the window library, and with it the process, would crash.
        if (!X11Display.Reachable())
            throw new WindowUnavailableException($"No display to open a window on (DISPLAY is \"{Environment.GetEnvironmentVariable("DISPLAY")}\"); the game cannot run here");
        Raylib.InitWindow(width, height, "Thornvale");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("No window could be opened (no graphics driver?); the game cannot run here");
        Raylib.SetWindowMinSize(640, 360);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(60);
        Runtime = new Runtime(new RaylibInputSource(), Raylib.GetTime);
        Display.Backend = new RaylibDisplay();
        foreach (var scene in content.Scenes().Concat(content.DeveloperScenes())) Runtime.Scenes.Register(scene);
        world = new WorldRenderer();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            signals.Add(PosixSignalRegistration.Create(signal, ctx => { ctx.Cancel = true; stopRequested = true; }));
    }

    public Runtime Runtime { get; }

    public FileContentStore Content { get; }

    /// <summary>Draw calls of the world in the last frame, for benchmarks.</summary>
    public int LastDrawCalls => world?.DrawCalls ?? 0;

    /// <summary>Draws as fast as it can instead of at 60 frames a second (benchmarks).</summary>
    public bool Uncapped
    {
        get => uncapped;
        set { uncapped = value; Raylib.SetTargetFPS(value ? 0 : 60); }
    }

    private bool uncapped;

    /// <summary>Asked when the window's close button is pressed; returning false keeps the game running.</summary>
    public Func<bool>? CloseRequested { get; set; }

    /// <summary>A picture of a model, lit from above, for icons; none when the model draws nothing.</summary>
    public Sprite? PaintIcon(SceneObject model, string name, int size = 128)
    {
        var texture = world?.RenderIcon(model, size, name);
        return texture == null ? null : new Sprite(name, texture);
    }

    /// <summary>Writes a picture to a PNG file (for looking at icons).</summary>
    public unsafe bool ExportPicture(Texture texture, string path)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        for (int i = 0; i < texture.Pixels.Length; i++)
        {
            var p = texture.Pixels[i];
            bytes[i * 4] = p.R8; bytes[i * 4 + 1] = p.G8; bytes[i * 4 + 2] = p.B8; bytes[i * 4 + 3] = p.A8;
        }
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.ExportImage(image, path);
        }
    }

    public void AddOverlay(IDesktopOverlay overlay)
    {
        overlays.Add(overlay);
        overlays.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Stop() => stopRequested = true;

    /// <summary>Runs until the window closes, the game quits or a stop signal arrives. Returns the exit code.</summary>
    public int Run(string startScene, int maxFrames = -1)
    {
        if (Runtime.Scenes.Find(startScene) == null)
        {
            Log.Error($"No scene named {startScene}; nothing to show");
            return 1;
        }
        Runtime.Scenes.LoadNow(startScene);
        bool first = true;
        Scene? drawn = null;
        var buttons = Environment.GetEnvironmentVariable("THORNVALE_PROBE_BUTTONS") == "1" ? new ButtonProbe() : null;
        for (long frame = 0; maxFrames < 0 || frame < maxFrames; frame++)
        {
            if (stopRequested || Runtime.QuitRequested) break;
            if (Raylib.WindowShouldClose())
            {
                if (CloseRequested == null || CloseRequested()) break;
            }
            Runtime.RunFrame(Raylib.GetFrameTime());
            DrawFrame();
            if (first)
            {
                Log.Info(FirstFrameLine);
                var probe = Environment.GetEnvironmentVariable("THORNVALE_PROBE");
                if (!string.IsNullOrEmpty(probe) && Runtime.ActiveScene != null)
                    Log.Info(FaceProbe.Describe(Runtime.ActiveScene, probe) ?? $"Probe {probe}: not found");
                first = false;
            }
            if (Runtime.ActiveScene != drawn && Runtime.ActiveScene != null)
            {
                drawn = Runtime.ActiveScene;
                Log.Info($"Scene {drawn.Name} is on screen");
            }
            if (drawn != null) buttons?.Watch(drawn);
        }
        return 0;
    }

    /// <summary>Draws the active scene and the overlays into the window.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        var scene = Runtime.ActiveScene;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (scene != null)
        {
            world!.Draw(scene, w, h);
            foreach (var overlay in overlays) overlay.Draw(scene, w, h);
        }
        else Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Preferences.SaveIfChanged();
        world?.Dispose();
        world = null;
        foreach (var s in signals) s.Dispose();
        Display.Backend = new HeadlessDisplay();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
