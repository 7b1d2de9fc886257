using System.Runtime.InteropServices;

namespace Knockabout.Desktop.Tests;

/// <summary>Named pipes, devices and oversized files made for tests that need one in place of a file.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                if (mkfifo(path, 0x1B6 /* 0666 */) != 0) throw new IOException($"mkfifo failed: {Marshal.GetLastPInvokeError()}");
                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "too large":
                using (var f = File.Create(path)) f.SetLength(16L * 1024 * 1024 + 1); // sparse: no real disk use
                break;
            default:
                throw new ArgumentException(kind);
        }
    }
}
