using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MesaBank.Desktop;

/// <summary>
/// libasound writes its own errors straight to the error output: on a machine without a sound card every start
/// from a terminal printed eight raw "ALSA lib …" lines before SDL gave up on it. Its error handler is replaced
/// by one that says nothing; the one line of our log ("No audio device …") tells what matters.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    // The handler is variadic in C; the arguments after the format are left unread, which the calling conventions allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    private static bool applied;

    /// <summary>Silences libasound when it is there (SDL loads the same library later); nothing happens where it is not.</summary>
    public static void Apply()
    {
        if (applied || !OperatingSystem.IsLinux()) return;
        applied = true;
        try { snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
