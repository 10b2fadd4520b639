using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvale.Desktop.Audio;

/// <summary>
/// ALSA prints a page of configuration errors to standard error when a machine has no sound
/// card. The audio backend already says so in one log line, so ALSA's own messages are muted.
/// </summary>
public static unsafe partial class AlsaQuiet
{
    private static bool _done;

    /// <summary>Mutes ALSA once per process; a refusal is logged and otherwise harmless.</summary>
    public static void Apply(Action<string> log)
    {
        if (_done || !OperatingSystem.IsLinux())
        {
            return;
        }
        _done = true;
        try
        {
            int result = snd_lib_error_set_handler(&Ignore);
            if (result != 0)
            {
                log($"audio: ALSA refused the quiet error handler (error {result}); its messages may reach standard error");
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: nothing to mute.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
