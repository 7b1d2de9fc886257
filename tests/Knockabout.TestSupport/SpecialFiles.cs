using System.Runtime.InteropServices;
using Knockabout.Engine.Storage;

namespace Knockabout.TestSupport;

/// <summary>Named pipes, devices, folders and oversized files made for tests that need one in place of a file.</summary>
public static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a thing of this kind at <paramref name="path"/>: "fifo", "device", "directory" or "too large".</summary>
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
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "too large":
                using (var f = File.Create(path)) f.SetLength(RegularFile.DefaultMaxBytes + 1); // sparse: no real disk use
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Root reads any file whatever its permissions: tests of unreadable files skip themselves.</summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";
}
