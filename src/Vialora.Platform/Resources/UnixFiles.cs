using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vialora.Platform.Resources;

/// <summary>
/// The C library's open, fstat and flock, for what .NET does not offer: opening without following a link or
/// waiting on a pipe, and reading the type of what was opened from the descriptor itself. Only where the flag
/// values and the stat layout are known (Linux and macOS on x64 and arm64) and a first check confirms them;
/// elsewhere <see cref="Available"/> is false and callers use managed checks.
/// </summary>
internal static partial class UnixFiles
{
    public const int TypeMask = 0xF000;
    public const int RegularType = 0x8000;
    public const int DirectoryType = 0x4000;

    private const int ReadOnly = 0;
    private const int ReadWrite = 2;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    private static Layout? _known;

    static UnixFiles() => Detect();

    /// <summary>The error the system gives when the file is locked by another process.</summary>
    public static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;

    public static bool Available => _known != null;

    /// <summary>
    /// Opens <paramref name="path"/> for reading without blocking, also on a pipe or a device, and without following a
    /// last-component link unless <paramref name="followLinks"/>. Null with the errno when the open fails.
    /// </summary>
    public static SafeFileHandle? OpenForReading(string path, bool followLinks, out int errno) =>
        Open(path, ReadOnly | _known!.Value.NonBlock | (followLinks ? 0 : _known.Value.NoFollow), out errno);

    /// <summary>
    /// Opens or creates <paramref name="path"/> for reading and writing, never through a link and without blocking.
    /// The file is created by .NET (O_CREAT | O_EXCL, which never follows a link): open's mode is a variadic argument,
    /// which a plain call does not pass right everywhere.
    /// </summary>
    public static SafeFileHandle? OpenOrCreateNoFollow(string path, out int errno)
    {
        int flags = ReadWrite | _known!.Value.NonBlock | _known.Value.NoFollow;
        for (int attempt = 0; ; attempt++)
        {
            SafeFileHandle? handle = Open(path, flags, out errno);
            if (handle != null || !IsMissing(errno) || attempt == 1) return handle;
            try
            {
                new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite).Dispose();
            }
            catch (IOException)
            {
                // Made meanwhile by someone else: open what is there now, under the same rules.
            }
        }
    }

    /// <summary>The file type bits of what <paramref name="handle"/> holds open; -1 with the errno when fstat fails.</summary>
    public static unsafe int TypeOf(SafeFileHandle handle, out int errno)
    {
        Layout layout = _known!.Value;
        byte* status = stackalloc byte[StatBufferSize];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int fd = (int)handle.DangerousGetHandle();
            int rc = layout.MacX64Stat ? FStatMacX64(fd, status) : FStat(fd, status);
            errno = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
            if (rc != 0) return -1;
            int mode = layout.ModeIs16Bits ? *(ushort*)(status + layout.ModeOffset) : *(int*)(status + layout.ModeOffset);
            return mode & TypeMask;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>An exclusive lock that does not wait; false with the errno (<see cref="WouldBlock"/> when held elsewhere).</summary>
    public static bool TryLockExclusive(SafeFileHandle handle, out int errno)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int rc = Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNonBlocking);
            errno = rc == 0 ? 0 : Marshal.GetLastPInvokeError();
            return rc == 0;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>True for the error of an open that met a link it was told not to follow.</summary>
    public static bool IsLinkRefused(int errno) =>
        OperatingSystem.IsMacOS() ? errno is 62 or 31 : errno is 40;

    public static bool IsMissing(int errno) => errno is 2 or 20; // ENOENT, ENOTDIR: the same on both

    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    private static SafeFileHandle? Open(string path, int flags, out int errno)
    {
        Layout layout = _known!.Value;
        int fd = OpenFile(path, flags | layout.CloseOnExec | layout.NoControllingTerminal);
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        errno = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    // Large enough for every layout below (144 bytes at most).
    private const int StatBufferSize = 256;

    private readonly record struct Layout(
        int NonBlock, int NoFollow, int CloseOnExec, int NoControllingTerminal, int ModeOffset, bool ModeIs16Bits, bool MacX64Stat);

    private static void Detect()
    {
        Layout? layout = null;
        if (OperatingSystem.IsLinux())
        {
            // x64 has the generic values; arm64 moves O_NOFOLLOW, and its struct stat has st_mode before st_nlink.
            layout = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => new Layout(0x800, 0x20000, 0x80000, 0x100, 24, false, false),
                Architecture.Arm64 => new Layout(0x800, 0x8000, 0x80000, 0x100, 16, false, false),
                _ => null,
            };
        }
        else if (OperatingSystem.IsMacOS())
        {
            // The 64-bit inode struct stat: a 32-bit st_dev, then a 16-bit st_mode. On x64 plain fstat is the old layout.
            layout = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => new Layout(0x4, 0x100, 0x1000000, 0x20000, 4, true, true),
                Architecture.Arm64 => new Layout(0x4, 0x100, 0x1000000, 0x20000, 4, true, false),
                _ => null,
            };
        }
        if (layout == null) return;
        // The values above are checked once on the game's own folder and a file of it, so a wrong guess
        // costs the managed checks, never a wrong answer.
        _known = layout;
        try
        {
            if (!SeesOwnFiles()) _known = null;
        }
        catch (Exception)
        {
            // No C library of that name, no such export, or anything else: a type initialiser must not fail.
            _known = null;
        }
    }

    private static bool SeesOwnFiles()
    {
        string folder = AppContext.BaseDirectory;
        string file = typeof(UnixFiles).Assembly.Location;
        if (file.Length == 0) file = Environment.ProcessPath ?? "";
        return TypeOfPath(folder) == DirectoryType && TypeOfPath(file) == RegularType;
    }

    private static int TypeOfPath(string path)
    {
        using SafeFileHandle? handle = OpenForReading(path, followLinks: true, out _);
        return handle == null ? -1 : TypeOf(handle, out _);
    }

    // Without O_CREAT open takes no mode, so the variadic part is never needed.
    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static unsafe partial int FStat(int fd, byte* status);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static unsafe partial int FStatMacX64(int fd, byte* status);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
