/*
 * Checks the reader that loads a whole file into a byte array under a size limit. The exception
 * type tells the caller why a read was refused: UnsuitableFileException with a kind for a wrong
 * sort of file or one too large, and the usual .NET exceptions for an absent or locked one. Each
 * test makes its own object in a temporary folder and reads it by path.
 */
using Knockabout.Engine.Storage;
using Knockabout.TestSupport;

namespace Knockabout.Engine.Tests.Storage;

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
        // The kind is for code that must choose what to do; the message, with the path in it, is
        // for the log.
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
        // The limit is inclusive: three bytes pass with a limit of 3 and are refused with 2, never
        // cut short.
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
        // Takes away all rights, the owner's too, so opening fails although the file exists and is
        // regular.
        File.SetUnixFileMode(path, UnixFileMode.None);
        Assert.Throws<UnauthorizedAccessException>(() => RegularFile.ReadAllBytes(path));
    }
}
