using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knockabout.Desktop.Backend;

/// <summary>
/// Keeps the sound libraries quiet while the audio device opens. Without a sound card, ALSA writes
/// some thirty lines to stderr as it looks for one and raylib adds its own warning; the game says in
/// one line of its own that it runs silent. ALSA's lines are dropped through its error handler
/// (<c>snd_lib_error_set_handler</c>), only while the device opens, so later errors still show;
/// raylib's log level is raised for the same span. Where there is no ALSA (not Linux), only raylib is
/// quietened.
/// </summary>
internal static unsafe class QuietAudioLibraries
{
    private const string Alsa = "libasound.so.2";

    private static readonly Lock Gate = new();
    private static nint _alsa;
    private static bool _alsaLooked;
    private static delegate* unmanaged<nint, int> _setHandler;

    public static Scope Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var set = SetHandler();
        // ALSA calls the handler as a C variadic function; one that ignores the variable part is safe to be called so.
        if (set is not null) set((nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Drop);
        return new Scope(set);
    }

    private static delegate* unmanaged<nint, int> SetHandler()
    {
        if (!OperatingSystem.IsLinux()) return null;
        lock (Gate)
        {
            if (!_alsaLooked)
            {
                _alsaLooked = true;
                // The same library that miniaudio opens by this name: its handler is one global of that library.
                if (NativeLibrary.TryLoad(Alsa, out _alsa) && NativeLibrary.TryGetExport(_alsa, "snd_lib_error_set_handler", out var f))
                    _setHandler = (delegate* unmanaged<nint, int>)f;
            }
            return _setHandler;
        }
    }

    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int err, nint format)
    {
    }

    public readonly ref struct Scope
    {
        private readonly delegate* unmanaged<nint, int> _set;

        internal Scope(delegate* unmanaged<nint, int> set) => _set = set;

        public void Dispose()
        {
            // Null puts ALSA's own handler (print to stderr) back.
            if (_set is not null) _set(0);
            Raylib.SetTraceLogLevel(RaylibWindow.RaylibLogLevel);
        }
    }
}
