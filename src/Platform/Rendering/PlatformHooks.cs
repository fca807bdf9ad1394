/*
 * Connects the platform to the engine when the module loads: Install subscribes the per-frame work
 * and fills the runner's window, script and headless slots. Control then comes back through those
 * delegates, into BeforeFrame each frame and into LoadScript or SetupHeadless when the runner
 * asks.
 */
namespace Tumbleyard.Platform.Rendering;

using System.Runtime.CompilerServices;
using Tumbleyard.Platform.Audio;
using Tumbleyard.Platform.Core;
using Tumbleyard.Platform.Input;
using Tumbleyard.Platform.Replay;

/// <summary>Plugs input, audio, drawing and the window into the engine loop and the runner when the platform loads.</summary>
internal static class PlatformHooks
{
#pragma warning disable CA2255 // the engine's hooks must be in place before any frame or run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Engine.BeforeFrame += BeforeFrame;
        RoundRecorder.Install();
        // From here on, ??= fills a slot only while it is null, so a hook set earlier is kept.
        ReplaySession.overlay ??= new UI.ReplayOverlayDrawing();
        Runner.WindowFactory ??= o => Window.Open(o);
        Runner.InputScriptLoader ??= LoadScript;
        Runner.HeadlessSetup ??= SetupHeadless;
    }

    /// <summary>
    /// Unscaled time is passed on so that these ticks don't follow the game's time scale.
    /// </summary>
    static void BeforeFrame()
    {
        Input.Sample();
        // the services' notices come here: on the main thread, after this frame's input
        Services.AdService.Tick(Time.unscaledDeltaTime);
        Services.GamesService.Tick(Time.unscaledDeltaTime);
        AudioDevice.Tick(Time.unscaledDeltaTime);
    }

    internal static bool LoadScript(string path)
    {
        // A refused script returns false before Input.script is assigned, so the previous script
        // stays in place.
        var s = ScriptedInput.Load(path, out var error);
        if (s is null)
        {
            Log.Error(error ?? $"input script '{path}' was refused");
            return false;
        }
        Input.script = s;
        Log.Message($"Input script '{path}': {s.EventCount} events");
        return true;
    }

    static void SetupHeadless(RunOptions o)
    {
        Screen.SetSize(o.Width, o.Height);
        Input.device = null;
        AudioDevice.WarnSilent("no sound device in a headless run");
    }
}
