namespace Tumbleyard.Platform.Audio;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tumbleyard.Platform.Core;
using RL = Raylib_cs;

/// <summary>
/// What the native libraries under the platform print of their own. Raylib's log is routed into ours
/// (its errors stay errors); the sound device's probing, which the sound layer sums up in one warning of its own,
/// is kept off the console while it runs.
/// </summary>
internal static class NativeLog
{
    static bool routed;
    static bool probing;
    static IntPtr alsa;
    static unsafe delegate* unmanaged[Cdecl]<IntPtr, int> setAlsaHandler;

    /// <summary>Routes the native library's log lines (drawing, window and sound) into ours: errors as errors, warnings as warnings, the rest dropped.</summary>
    public static unsafe void RouteNativeLibrary()
    {
        if (routed) return;
        routed = true;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetTraceLogCallback(&OnNativeLibraryLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnNativeLibraryLine(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)RL.TraceLogLevel.Warning) return;
        if (probing && level < (int)RL.TraceLogLevel.Error) return; // a failed probe is told by the sound layer's own warning
        try
        {
            string text = "Native library: " + RL.Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            if (level >= (int)RL.TraceLogLevel.Error) Log.Error(text);
            else Log.Warning(text);
        }
        catch (Exception) { } // nothing may unwind into native code
    }

    /// <summary>
    /// Runs the sound device's probe with the native sound stack's own messages (ALSA's "cannot find card",
    /// one per device it tries) silenced; ALSA's own error printing is restored after it.
    /// </summary>
    public static unsafe void WhileProbingSound(Action probe)
    {
        probing = true;
        bool quiet = SilenceAlsa();
        try { probe(); }
        finally
        {
            if (quiet) setAlsaHandler(IntPtr.Zero); // ALSA's default: print to stderr
            probing = false;
        }
    }

    static unsafe bool SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (setAlsaHandler == null)
        {
            // the same library the sound stack loads: its error handler is one for the whole process
            if (alsa == IntPtr.Zero && !NativeLibrary.TryLoad("libasound.so.2", out alsa)) return false;
            if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var fn)) return false;
            setAlsaHandler = (delegate* unmanaged[Cdecl]<IntPtr, int>)fn;
        }
        delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> quiet = &OnAlsaLine;
        setAlsaHandler((IntPtr)quiet);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
