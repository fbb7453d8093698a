using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Hooks the native libraries' own printing into <see cref="NativeLog"/>: Raylib's trace log, and on Linux the errors
/// of the sound system, which it prints on standard error while it looks for a sound card that is not there.
/// </summary>
internal static unsafe class NativeLogCallbacks
{
    public const string Library = "raylib";

    private static bool _alsaHooked;

    /// <summary>Raylib's messages from now on; before the window opens, so that its own go there too.</summary>
    public static void HookRaylib() => RL.SetTraceLogCallback(&OnTrace);

    /// <summary>The sound system's errors, where its library is present; before the sound device is opened.</summary>
    public static void HookSoundSystem()
    {
        if (_alsaHooked || !OperatingSystem.IsLinux())
        {
            return;
        }

        // Kept loaded: the handler lives inside it, and the sound device loads the same library again.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, void>, int>)setHandler;
        _alsaHooked = set(&OnAlsaError) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((nint)text, (nint)args);
            NativeLog.Write(Library, (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => NativeLogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => NativeLogLevel.Error,
                _ => NativeLogLevel.Detail,
            }, message);
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a message lost is the lesser harm.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    // The handler is variadic: the first integer and pointer arguments after the format arrive where a0 to a3 are read.
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint a0, nint a1, nint a2, nint a3)
    {
        try
        {
            long[] arguments = [a0, a1, a2, a3];
            var next = 0;
            var text = NativeLog.FormatC(
                Marshal.PtrToStringUTF8((nint)format) ?? string.Empty,
                () => next < arguments.Length ? arguments[next++] : null,
                static pointer => Marshal.PtrToStringUTF8((nint)pointer));
            var where = $"{Marshal.PtrToStringUTF8((nint)file)}:{line}:({Marshal.PtrToStringUTF8((nint)function)})";
            NativeLog.Write(NativeLog.SoundSystem, NativeLogLevel.Error, error == 0 ? $"{where} {text}" : $"{where} {text} (error {error})");
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
