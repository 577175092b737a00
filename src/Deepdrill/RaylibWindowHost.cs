using System.Diagnostics;
using Deepdrill.Engine;
using Deepdrill.Hosting;
using Deepdrill.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill;

/// <summary>
/// The windowed frame pump. Each frame: keep <see cref="Screen"/> current, feed the mouse (the
/// finger), touch points and keys into the scene's input, run the caller's per-frame hook, tick the
/// scene with the real frame time, draw the 3D view, run the immediate-mode interface pass, let the
/// overlay draw on top, on the last frame write the screenshot, present, and wait out the frame's
/// slot at the scene's target frame rate. F11 toggles fullscreen.
/// </summary>
public sealed class RaylibWindowHost
{
    private const float MonitorShare = 0.9f;

    private readonly int requestedWidth, requestedHeight;
    private readonly string? fontPath;
    private readonly string? screenshotPath;
    private readonly int? frameLimit;
    private readonly RaylibInput input = new();

    /// <summary>Shrink the window, keeping its shape, when it does not fit on the monitor.</summary>
    public bool FitToMonitor { get; set; } = true;
    public string Title { get; set; } = "Deepdrill";
    /// <summary>How to draw; <see cref="RenderQuality.Auto"/> is settled once the window is open.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Auto;
    /// <summary>Draws the interface over the 3D view; may be set before or during <see cref="Run"/>.</summary>
    public IOverlayDrawer? Overlay { get; set; }
    /// <summary>Called once the window (and the GL context) exists, before the first frame.</summary>
    public event Action<RaylibWindowHost>? WindowOpened;
    /// <summary>Called just before the window and the audio device close, while both still exist.</summary>
    public event Action<RaylibWindowHost>? WindowClosing;

    /// <summary>The interface font; set while the window is open.</summary>
    public HostFont? Font { get; private set; }
    /// <summary>Set, every frame advances the game by this many seconds whatever the real frame took:
    /// a scripted run, whose events are counted in frames, then plays the same as headless.</summary>
    public float? FixedFrameTime { get; init; }
    /// <summary>False when no audio device could be opened: the game stays silent.</summary>
    public bool AudioAvailable { get; private set; }
    /// <summary>The 3D drawer; set while the window is open.</summary>
    public SceneRenderer? Renderer { get; private set; }

    /// <summary>Frames run, and where their time went: the scene's tick, issuing the drawing,
    /// presenting it (where a software rasteriser finishes the picture), and waiting for the frame's
    /// slot at the target frame rate to end.</summary>
    public int FramesRun { get; private set; }
    public double AverageTickMilliseconds => Average(tickTime);
    public double AverageDrawMilliseconds => Average(drawTime);
    public double AveragePresentMilliseconds => Average(presentTime);
    public double AverageWaitMilliseconds => Average(waitTime);
    private TimeSpan tickTime, drawTime, presentTime, waitTime;
    /// <summary>Every frame's length from the end of the one before (the first from the loop's start).</summary>
    public FrameTimes Frames { get; } = new();
    /// <summary>From the process's start to the first picture on the screen.</summary>
    public TimeSpan FirstPresented { get; private set; }
    private readonly FramePacer pacer = new();

    private double Average(TimeSpan total) => FramesRun == 0 ? 0 : total.TotalMilliseconds / FramesRun;

    public RaylibWindowHost(int width, int height, string? fontPath, string? screenshotPath, int? frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        requestedWidth = width;
        requestedHeight = height;
        this.fontPath = fontPath;
        this.screenshotPath = screenshotPath;
        frameLimit = frames;
    }

    /// <summary>Opens the window, runs frames until the limit, the window closes or the game quits, and closes it.</summary>
    public void Run(Scene scene, Action<Scene>? perFrame = null)
    {
        OpenWindow();
        try
        {
            bool focused = true;
            bool screenshotTaken = false;
            int limit = frameLimit ?? int.MaxValue;
            long frameStart = Stopwatch.GetTimestamp();
            for (int frame = 1; frame <= limit && !WindowShouldClose() && !Application.QuitRequested; frame++)
            {
                if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
                int width = GetScreenWidth(), height = GetScreenHeight();
                Screen.Width = width;
                Screen.Height = height;
                if (IsWindowFocused() != focused)
                {
                    focused = !focused;
                    scene.SetFocus(focused);
                }
                input.Feed(scene.Input, height);
                perFrame?.Invoke(scene);
                float dt = FixedFrameTime ?? GetFrameTime();
                long start = Stopwatch.GetTimestamp();
                scene.Tick(dt > 0f ? dt : 1f / Math.Max(1, scene.Clock.TargetFrameRate));
                long ticked = Stopwatch.GetTimestamp();

                BeginDrawing();
                DrawFrame(scene, width, height);
                if (frame == limit && screenshotPath != null) screenshotTaken = WriteScreenshot(screenshotPath);
                long drawn = Stopwatch.GetTimestamp();
                EndDrawing();
                long presented = Stopwatch.GetTimestamp();
                if (frame == 1) FirstPresented = DateTime.Now - Process.GetCurrentProcess().StartTime;
                if (pacer.Next(presented, scene.Clock.TargetFrameRate) is { } until) FramePacer.WaitUntil(until);
                long frameEnd = Stopwatch.GetTimestamp();
                Frames.Add(Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds);
                frameStart = frameEnd;
                tickTime += Stopwatch.GetElapsedTime(start, ticked);
                drawTime += Stopwatch.GetElapsedTime(ticked, drawn);
                presentTime += Stopwatch.GetElapsedTime(drawn, presented);
                waitTime += Stopwatch.GetElapsedTime(presented, frameEnd);
                FramesRun++;
            }
            if (screenshotPath != null && !screenshotTaken)
            {
                // The run ended early: the screenshot shows the scene as it was left.
                BeginDrawing();
                DrawFrame(scene, GetScreenWidth(), GetScreenHeight());
                WriteScreenshot(screenshotPath);
                EndDrawing();
            }
        }
        finally
        {
            CloseWindowAndDevices();
        }
    }

    private void DrawFrame(Scene scene, int width, int height)
    {
        Renderer!.Draw(scene, width, height);
        scene.RunInterfacePass();
        Overlay?.Draw(width, height);
    }

    private void OpenWindow()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var font = HostFont.Rasterise(fontPath);
        InitWindow(multisampling: Quality == RenderQuality.High);
        if (Quality == RenderQuality.Auto)
        {
            string? name = GlRenderer.Name();
            bool software = GlRenderer.IsSoftware(name);
            Quality = software ? RenderQuality.Low : RenderQuality.High;
            Log.Info($"Quality auto: {(software ? "low" : "high")}, the renderer \"{name ?? "unknown"}\" draws {(software ? "on the CPU" : "on a GPU")}");
            // The window was opened for the software case; multisampling must be asked for when a
            // window is made, so a GPU gets a window of its own.
            if (!software)
            {
                CloseWindow();
                InitWindow(multisampling: true);
            }
        }
        WindowIcon.Apply();
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        SetWindowMinSize(200, 200);
        if (FitToMonitor) ShrinkToMonitor();
        // Whoever builds the scene on WindowOpened sees the real window size.
        Screen.Width = GetScreenWidth();
        Screen.Height = GetScreenHeight();

        Font = HostFont.Load(font.Result);
        Renderer = new SceneRenderer(Font);
        AudioAvailable = Audio.QuietAudioDevice.Open();
        if (!AudioAvailable) Log.Info("No audio device; the game runs silently");
        WindowOpened?.Invoke(this);
    }

    private void InitWindow(bool multisampling)
    {
        // No vsync hint: under a software rasteriser it costs more than it smooths; our own pacer
        // keeps the loop at the scene's target frame rate (Raylib's limiter is left off).
        var flags = ConfigFlags.ResizableWindow;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        Raylib.InitWindow(requestedWidth, requestedHeight, Title);
    }

    private static void ShrinkToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (mw <= 0 || mh <= 0) return;
        float scale = MathF.Min(1f, MathF.Min(mw * MonitorShare / w, mh * MonitorShare / h));
        if (scale >= 1f) return;
        w = (int)(w * scale);
        h = (int)(h * scale);
        SetWindowSize(w, h);
        var origin = GetMonitorPosition(monitor);
        SetWindowPosition((int)origin.X + (mw - w) / 2, (int)origin.Y + (mh - h) / 2);
    }

    private static bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (ExportImage(image, path)) return true;
            Log.Error($"Cannot write the screenshot {path}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private void CloseWindowAndDevices()
    {
        WindowClosing?.Invoke(this);
        Renderer?.Dispose();
        Renderer = null;
        Font?.Dispose();
        Font = null;
        if (AudioAvailable) CloseAudioDevice();
        AudioAvailable = false;
        CloseWindow();
    }
}
