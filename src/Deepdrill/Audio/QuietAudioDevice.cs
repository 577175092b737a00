using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Audio;

/// <summary>
/// Opens the audio device without the sound library's own complaints on the terminal: on a machine
/// without a sound card ALSA prints a dozen lines of its own and Raylib a warning; the game says it
/// once in its log instead ("No audio device; the game runs silently").
/// </summary>
internal static class QuietAudioDevice
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AlsaErrorHandler(nint file, int line, nint function, int error, nint format);

    // Kept alive for as long as ALSA may call it: the whole run.
    private static readonly AlsaErrorHandler Ignore = (_, _, _, _, _) => { };
    private static bool alsaSilenced;

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(nint handler);

    /// <summary>Opens the default device if it is not open yet; true when one is ready.</summary>
    public static bool Open()
    {
        if (IsAudioDeviceReady()) return true;
        SilenceAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        return IsAudioDeviceReady();
    }

    private static void SilenceAlsa()
    {
        if (alsaSilenced || !OperatingSystem.IsLinux()) return;
        alsaSilenced = true;
        try { SetAlsaErrorHandler(Marshal.GetFunctionPointerForDelegate(Ignore)); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
