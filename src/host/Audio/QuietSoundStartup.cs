using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Host;

/// <summary>
/// Opens the sound device without the dozens of lines the Linux sound library and the window library
/// print when a machine has no sound card: a machine without sound is normal and the game says so once.
/// </summary>
internal static unsafe class QuietSoundStartup
{
    private const string LinuxSoundLibrary = "libasound.so.2";

    public static bool OpenDevice()
    {
        SilenceLinuxSoundLibrary();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    // The sound library writes its configuration complaints straight to the error stream unless it is given
    // a handler of its own; it is loaded once per process, so the handler also covers the window library's use.
    private static void SilenceLinuxSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreSoundLibraryError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such library here: then it cannot complain either.
        }
    }

    [DllImport(LinuxSoundLibrary)]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreSoundLibraryError(nint file, int line, nint function, int error, nint format)
    {
    }
}
