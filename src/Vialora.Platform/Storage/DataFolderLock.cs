using Microsoft.Win32.SafeHandles;
using Vialora.Platform.Resources;

namespace Vialora.Platform.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on <c>prefs.db.lock</c>, held for the whole run and
/// let go by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = SqliteStore.FileName + ".lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataDir"/>. Null with <paramref name="held"/> true when another
    /// process holds it; null with <paramref name="held"/> false when the lock file cannot be made at all
    /// (a read-only folder), which leaves nothing to guard.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir, out bool held, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(dataDir);
        held = false;
        problem = null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            FileStream file = UnixFiles.Available ? OpenLocked(path) : OpenShared(path);
            try
            {
                file.SetLength(0);
                using var writer = new StreamWriter(file, leaveOpen: true);
                writer.Write(Environment.ProcessId);
            }
            catch (IOException)
            {
                // The lock is what matters; the process id is only a note for people.
            }
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            held = true;
            problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();

    // The same flock the managed lock takes on Unix, on a file opened without following a link or waiting on a pipe:
    // the lock file is written, so a link planted at its name would have the game cut another file to nothing.
    private static FileStream OpenLocked(string path)
    {
        SafeFileHandle handle = UnixFiles.OpenOrCreateNoFollow(path, out int errno)
            ?? throw new IOException(UnixFiles.IsLinkRefused(errno) ? $"{path} is a link, not a lock file" : $"{path}: {UnixFiles.Describe(errno)}");
        try
        {
            int type = UnixFiles.TypeOf(handle, out errno);
            if (type != UnixFiles.RegularType)
            {
                throw new IOException(type == UnixFiles.DirectoryType ? $"{path} is a folder" : $"{path} is not a regular file");
            }
            if (!UnixFiles.TryLockExclusive(handle, out errno))
            {
                throw new IOException($"{path}: {UnixFiles.Describe(errno)}", errno);
            }
            return new FileStream(handle, FileAccess.ReadWrite, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
    private static FileStream OpenShared(string path)
    {
        if (RegularFile.IsLink(path)) throw new IOException($"{path} is a link, not a lock file");
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    // The lock refused: EWOULDBLOCK from flock (Linux 11, macOS 35), or a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
