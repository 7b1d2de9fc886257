using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Knockabout.Engine.Storage;

/// <summary>Why a path that exists is not something the game will read as a file.</summary>
public enum UnsuitableKind
{
    Directory,
    Fifo,
    Device,
    Socket,
    TooLarge,
}

/// <summary>
/// A path that exists but is not a regular file of a sensible size (a folder, a named pipe, a device,
/// a socket, or a file past the size limit). Reading such a thing could block forever or fill memory.
/// </summary>
public sealed class UnsuitableFileException : IOException
{
    public UnsuitableFileException(string path, UnsuitableKind kind, string message) : base(message)
    {
        FilePath = path;
        Kind = kind;
    }

    public string FilePath { get; }
    public UnsuitableKind Kind { get; }
}

/// <summary>
/// Reads whole files that the player (or a script author) hands the game: regular files only, and no
/// bigger than a limit. On Linux the file is opened without blocking, so a named pipe in its place
/// cannot hang the game, and its type and size are checked on the opened file itself.
/// </summary>
public static class RegularFile
{
    /// <summary>Far beyond any real save or input script.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The file's bytes. Throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/>
    /// when it is absent, <see cref="UnauthorizedAccessException"/> when it may not be opened,
    /// <see cref="UnsuitableFileException"/> when it is not a regular file or is too large, and
    /// <see cref="IOException"/> for other failures.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (maxBytes < 0) throw new ArgumentOutOfRangeException(nameof(maxBytes));
        if (!OperatingSystem.IsLinux()) return ReadPortable(path, maxBytes);
        try
        {
            return ReadLinux(path, maxBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without statx (older than glibc 2.28): the checks that .NET can make.
            return ReadPortable(path, maxBytes);
        }
    }

    /// <summary>A short description of a path's trouble for messages: "is a directory, not a file".</summary>
    public static string Describe(UnsuitableKind kind, long maxBytes = DefaultMaxBytes) => kind switch
    {
        UnsuitableKind.Directory => "is a directory, not a file",
        UnsuitableKind.Fifo => "is a named pipe (FIFO), not a file",
        UnsuitableKind.Device => "is a device, not a file",
        UnsuitableKind.Socket => "is a socket, not a file",
        _ => $"is larger than {maxBytes / (1024 * 1024)} MB, far more than the game ever writes or reads",
    };

    private static UnsuitableFileException Unsuitable(string path, UnsuitableKind kind, long maxBytes) =>
        new(path, kind, $"'{path}' {Describe(kind, maxBytes)}");

    private static byte[] ReadPortable(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw Unsuitable(path, UnsuitableKind.Directory, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadBounded(stream, path, maxBytes);
    }

    private static byte[] ReadLinux(string path, long maxBytes)
    {
        int fd = Native.open(path, Native.O_RDONLY | Native.O_NONBLOCK | Native.O_CLOEXEC);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        using var handle = new SafeFileHandle(fd, ownsHandle: true);

        var st = new byte[Native.StatxSize];
        if (Native.statx(fd, "", Native.AT_EMPTY_PATH, Native.STATX_TYPE | Native.STATX_SIZE, st) != 0)
            throw new IOException($"'{path}': cannot tell what kind of file it is (errno {Marshal.GetLastPInvokeError()})");
        int type = BitConverter.ToUInt16(st, Native.StatxModeOffset) & Native.S_IFMT;
        switch (type)
        {
            case Native.S_IFREG: break;
            case Native.S_IFDIR: throw Unsuitable(path, UnsuitableKind.Directory, maxBytes);
            case Native.S_IFIFO: throw Unsuitable(path, UnsuitableKind.Fifo, maxBytes);
            case Native.S_IFSOCK: throw Unsuitable(path, UnsuitableKind.Socket, maxBytes);
            default: throw Unsuitable(path, UnsuitableKind.Device, maxBytes);
        }
        long size = BitConverter.ToInt64(st, Native.StatxSizeOffset);
        if (size > maxBytes) throw Unsuitable(path, UnsuitableKind.TooLarge, maxBytes);

        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        return ReadBounded(stream, path, maxBytes);
    }

    // Reads to the end but never past the limit: a file can grow between the check and the read.
    private static byte[] ReadBounded(Stream stream, string path, long maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw Unsuitable(path, UnsuitableKind.TooLarge, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static Exception OpenError(string path, int errno) => errno switch
    {
        Native.ENOENT => new FileNotFoundException($"Could not find file '{path}'", path),
        Native.ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'"),
        Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied (permission denied)"),
        _ => new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static class Native
    {
        internal const int O_RDONLY = 0;
        internal const int O_NONBLOCK = 0x800;
        internal const int O_CLOEXEC = 0x80000;
        internal const int AT_EMPTY_PATH = 0x1000;
        internal const uint STATX_TYPE = 0x1;
        internal const uint STATX_SIZE = 0x200;

        // struct statx has the same layout on every Linux architecture.
        internal const int StatxSize = 256;
        internal const int StatxModeOffset = 28;
        internal const int StatxSizeOffset = 40;

        internal const int S_IFMT = 0xF000;
        internal const int S_IFSOCK = 0xC000;
        internal const int S_IFREG = 0x8000;
        internal const int S_IFDIR = 0x4000;
        internal const int S_IFIFO = 0x1000;

        internal const int EPERM = 1;
        internal const int ENOENT = 2;
        internal const int EACCES = 13;
        internal const int ENOTDIR = 20;

        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
