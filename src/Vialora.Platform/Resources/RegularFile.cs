using System.Text;

namespace Vialora.Platform.Resources;

/// <summary>
/// Files that come from outside or live in the data folder: only regular files are read, and never more than a
/// limit; a FIFO would block the open for ever and a device such as /dev/zero would never end, so neither is read.
/// Files the game writes are created new, never through a link or into a pipe that stands at their name.
/// </summary>
public static class RegularFile
{
    /// <summary>What a path names.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    /// <summary>What <paramref name="path"/> names, following links.</summary>
    public static Kind KindOf(string path) => KindOf(path, followLinks: true);

    /// <summary>What <paramref name="path"/> names; a link is <see cref="Kind.Other"/> unless <paramref name="followLinks"/>.</summary>
    public static Kind KindOf(string path, bool followLinks)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!UnixFiles.Available) return ManagedKindOf(path, followLinks);
        using var handle = UnixFiles.OpenForReading(path, followLinks, out int errno);
        if (handle == null)
        {
            if (UnixFiles.IsMissing(errno)) return Kind.Missing;
            if (UnixFiles.IsLinkRefused(errno)) return Kind.Other;
            // Not ours to open (no read permission, say): what the path looks like is the best answer.
            return ManagedKindOf(path, followLinks);
        }
        return KindOfType(UnixFiles.TypeOf(handle, out _));
    }

    /// <summary>True when <paramref name="path"/> is a link itself, whatever it names (or if it names nothing).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// <paramref name="path"/> opened for reading when it is a regular file; null when it is missing
    /// (<paramref name="problem"/> null) or anything else (<paramref name="problem"/> says what). A link is followed
    /// only when <paramref name="followLinks"/>. The type is read from the open file itself, so nothing swapped in
    /// after a check is read.
    /// </summary>
    public static FileStream? OpenRead(string path, bool followLinks, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        problem = null;
        try
        {
            if (!UnixFiles.Available)
            {
                switch (ManagedKindOf(path, followLinks))
                {
                    case Kind.Missing:
                        return null;
                    case Kind.Regular:
                        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
                    case var kind:
                        problem = Describe(kind, path, followLinks);
                        return null;
                }
            }
            // Left non-blocking: a regular file reads the same, and one that would wait (/proc/kmsg) fails instead.
            var handle = UnixFiles.OpenForReading(path, followLinks, out int errno);
            if (handle == null)
            {
                if (UnixFiles.IsMissing(errno)) return null;
                problem = UnixFiles.IsLinkRefused(errno) ? "it is a link" : UnixFiles.Describe(errno);
                return null;
            }
            try
            {
                var type = KindOfType(UnixFiles.TypeOf(handle, out _));
                if (type == Kind.Regular) return new FileStream(handle, FileAccess.Read, 1);
                problem = Describe(type, path, followLinks);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
            handle.Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/> as a new empty file, removing what stood there first (a stale file, a link,
    /// a pipe; never a folder). The creation is exclusive (O_CREAT | O_EXCL), which follows no link: a link planted
    /// at the name between the removal and the creation makes it fail rather than write elsewhere.
    /// </summary>
    public static FileStream CreateNew(string path, FileShare share = FileShare.Read)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path) && !IsLink(path))
            throw new IOException($"{path} is a folder");
        File.Delete(path); // a link itself, not what it names
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share);
    }

    /// <summary>
    /// Writes <paramref name="path"/> whole through <c>path.tmp</c> (made by <see cref="CreateNew"/>) and a rename, so a
    /// reader never sees half of it. A folder, pipe or device at <paramref name="path"/> is left alone: the rename
    /// would replace it. Throws IOException or UnauthorizedAccessException, having left no temporary file.
    /// </summary>
    public static void WriteReplacing(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var kind = KindOf(full);
        if (kind is not (Kind.Missing or Kind.Regular))
            throw new IOException($"{full} is {(kind == Kind.Directory ? "a folder" : "not a regular file")}; nothing was written");
        var temp = full + ".tmp";
        try
        {
            using (var stream = CreateNew(temp, FileShare.None)) write(stream);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { if (KindOf(temp, followLinks: false) is Kind.Regular) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The UTF-8 text of a regular file of at most <paramref name="maxBytes"/> bytes; null with the reason otherwise.
    /// <paramref name="problem"/> is null when the file simply does not exist.
    /// </summary>
    public static string? ReadText(string path, int maxBytes, out string? problem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            using var stream = OpenRead(path, followLinks: true, out problem);
            if (stream == null) return null;
            // The file may grow or be swapped after the check; reading stops one byte past the limit regardless.
            var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 4096, 1))];
            var total = 0;
            while (total <= maxBytes)
            {
                if (total == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                var read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0) break;
                total += read;
            }
            if (total > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return null;
            }
            return new UTF8Encoding(false, true).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return null;
        }
        catch (IOException e) when (UnixFiles.Available && e.HResult == UnixFiles.WouldBlock)
        {
            // Opened without blocking: a file that only gives data when something happens (/proc/kmsg) says so here.
            problem = "it is not a plain file: reading it would wait";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static Kind KindOfType(int type) => type switch
    {
        UnixFiles.RegularType => Kind.Regular,
        UnixFiles.DirectoryType => Kind.Directory,
        < 0 => Kind.Missing,
        _ => Kind.Other,
    };

    private static string Describe(Kind kind, string path, bool followLinks) => kind switch
    {
        Kind.Directory => "it is a folder",
        _ when !followLinks && IsLink(path) => "it is a link",
        _ => "it is not a regular file",
    };

    // Without the system's open: links are seen by name, and as devices and pipes report no length, an empty file
    // counts among them (an empty level, setting or cache file is of no use anyway).
    private static Kind ManagedKindOf(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (!followLinks && info.LinkTarget != null) return Kind.Other;
        if (Directory.Exists(path)) return Kind.Directory;
        if (!info.Exists) return Kind.Missing;
        return (info.Attributes & FileAttributes.Device) == 0 && info.Length > 0 ? Kind.Regular : Kind.Other;
    }
}
