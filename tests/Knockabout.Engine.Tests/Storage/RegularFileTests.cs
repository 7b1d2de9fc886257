using System.Runtime.InteropServices;
using Knockabout.Engine.Storage;

namespace Knockabout.Engine.Tests.Storage;

/// <summary>Named pipes, devices and folders made for tests that need one in place of a file.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a thing of this kind at <paramref name="path"/>.</summary>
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

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";
}

public sealed class RegularFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("fifo", UnsuitableKind.Fifo, "named pipe")]
    [InlineData("device", UnsuitableKind.Device, "device")]
    [InlineData("directory", UnsuitableKind.Directory, "is a directory, not a file")]
    [InlineData("too large", UnsuitableKind.TooLarge, "16 MB")]
    public async Task Anything_but_a_regular_file_of_sane_size_is_refused_at_once_with_a_clear_message(string kind, UnsuitableKind expected, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _dir.File("thing");
        SpecialFiles.Make(kind, path);

        // A pipe with no writer must not block the reader: the read runs apart with a deadline (a
        // blocked read would end in a TimeoutException instead).
        var ex = await Assert.ThrowsAsync<UnsuitableFileException>(() =>
            Task.Run(() => RegularFile.ReadAllBytes(path)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(expected, ex.Kind);
        Assert.Contains(message, ex.Message);
        Assert.Contains(path, ex.Message);
    }

    [Fact]
    public void A_regular_file_reads_whole_and_an_absent_one_is_not_found()
    {
        var path = _dir.File("a.txt");
        File.WriteAllBytes(path, [1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, RegularFile.ReadAllBytes(path));
        Assert.Equal(new byte[] { 1, 2 }, RegularFile.ReadAllBytes(path, maxBytes: 3)[..2]);
        Assert.Throws<UnsuitableFileException>(() => RegularFile.ReadAllBytes(path, maxBytes: 2));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_dir.File("missing")));
    }

    [Fact]
    public void A_file_without_read_permission_is_refused_as_such()
    {
        // Root reads anything; the injected failure in the store's tests covers that case.
        if (!OperatingSystem.IsLinux() || SpecialFiles.IsRoot) return;
        var path = _dir.File("locked.json");
        File.WriteAllText(path, "{}");
        File.SetUnixFileMode(path, UnixFileMode.None);
        Assert.Throws<UnauthorizedAccessException>(() => RegularFile.ReadAllBytes(path));
    }
}
