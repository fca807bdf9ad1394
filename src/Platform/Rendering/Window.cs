namespace Tumbleyard.Platform.Rendering;

using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.IO;
using static Raylib_cs.Raylib;
using RL = Raylib_cs;

/// <summary>The desktop window: opens it, samples its devices, draws the frame and presents it.</summary>
public sealed class Window : IWindowHost
{
    /// <summary>True while a window (and so a GL context) exists.</summary>
    public static bool IsOpen { get; private set; }
    public const string Title = "Tumbleyard";

    /// <summary>The picture the window shows as its icon (set by the game before the window opens); none when null.</summary>
    public static IconImage? Icon { get; set; }

    readonly RunOptions options;
    readonly WindowInput device = new();
    int frame;
    bool disposed;

    Window(RunOptions o) { options = o; }

    /// <summary>Opens the window; null (with one line in the log) when no display can be had.</summary>
    public static unsafe Window? Open(RunOptions o)
    {
        if (IsOpen) { Log.Error("A window is already open"); return null; }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("No display: neither DISPLAY nor WAYLAND_DISPLAY is set");
            return null;
        }
        try
        {
            NativeLog.RouteNativeLibrary();
            // a run that only makes a clip draws off the screen: its window stays hidden
            var flags = RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint | RL.ConfigFlags.VSyncHint;
            if (o.ClipPath is not null) flags |= RL.ConfigFlags.HiddenWindow;
            SetConfigFlags(flags);
            InitWindow(o.Width, o.Height, Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"The drawing library could not be loaded: {e.Message}");
            return null;
        }
        if (!IsWindowReady())
        {
            Log.Error("The window could not be opened (no usable display or OpenGL 3.3)");
            return null;
        }
        IsOpen = true;
        SetExitKey(RL.KeyboardKey.Null);
        Icon?.SetAsWindowIcon();
        SetTargetFPS(Math.Max(0, Application.targetFrameRate));
        var w = new Window(o);
        Application.TargetFrameRateChanged += SetTargetFrameRate;
        if (o.Fullscreen) w.SetFullscreen(true);
        Screen.FullScreenRequested += w.SetFullscreen;
        Screen.ResolutionRequested += w.SetWindowedSize;
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        Input.device = w.device;
        AudioDevice.Open();
        SceneRenderer.Init();
        return w;
    }

    /// <summary>Frames per second the window waits for (0: as fast as it can).</summary>
    public static void SetTargetFrameRate(int fps)
    {
        if (IsOpen) SetTargetFPS(Math.Max(0, fps));
    }

    /// <summary>True when the window's size and fullscreen switch are kept for the next launch as it closes.</summary>
    public bool rememberOnClose { get; set; }

    void SetWindowedSize(int width, int height)
    {
        options.Width = width;
        options.Height = height;
        if (!IsOpen || IsWindowFullscreen()) return;
        SetWindowSize(width, height);
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
    }

    void SetFullscreen(bool on)
    {
        if (!IsOpen || IsWindowFullscreen() == on) return;
        if (on)
        {
            int m = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(m), GetMonitorHeight(m));
        }
        ToggleFullscreen();
        if (!on) SetWindowSize(options.Width, options.Height);
        Screen.SetFullScreenFlag(IsWindowFullscreen());
    }

    public bool ShouldClose => !IsOpen || WindowShouldClose() || Application.quitRequested;

    public float FrameTime => IsOpen ? GetFrameTime() : 0f;

    public void SampleInput()
    {
        Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        // a window the player drew to a new size keeps it, for going back from fullscreen and for the next launch
        if (!IsWindowFullscreen() && IsWindowResized()) (options.Width, options.Height) = (GetScreenWidth(), GetScreenHeight());
        // F11 or Alt+Enter switch fullscreen
        if (IsKeyPressed(RL.KeyboardKey.F11) || ((IsKeyDown(RL.KeyboardKey.LeftAlt) || IsKeyDown(RL.KeyboardKey.RightAlt)) && IsKeyPressed(RL.KeyboardKey.Enter)))
            Screen.fullScreen = !IsWindowFullscreen();
    }

    public void Draw()
    {
        BeginDrawing();
        SceneRenderer.Render();
        UI.UIDraw.DrawAll();
        UI.StandingNoticeDrawing.Draw();
    }

    public void EndOfFrame()
    {
        frame++;
        if (options.ShotsDir is not null && frame % options.ShotEvery == 0)
            ScreenCapture.CaptureNow(Path.Combine(options.ShotsDir, $"frame_{frame:D5}.png"));
        ScreenCapture.RunPending();
        EndDrawing();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Screen.FullScreenRequested -= SetFullscreen;
        Screen.ResolutionRequested -= SetWindowedSize;
        Application.TargetFrameRateChanged -= SetTargetFrameRate;
        if (rememberOnClose && IsOpen) WindowSettings.Store(options.Width, options.Height, IsWindowFullscreen());
        if (ReferenceEquals(Input.device, device)) Input.device = null;
        AudioDevice.Close();
        if (IsOpen)
        {
            SceneRenderer.Shutdown();
            UI.Font.ReleaseAll();
            Texture.ReleaseAll();
            CloseWindow();
        }
        IsOpen = false;
    }
}
