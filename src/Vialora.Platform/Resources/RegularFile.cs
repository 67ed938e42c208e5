using System.Runtime.InteropServices;
using System.Text;

namespace Vialora.Platform.Resources;

/// <summary>
/// Reading files that come from outside: only regular files, and never more than a limit. A FIFO would block
/// the open for ever and a device such as /dev/zero would never end, so neither is opened at all.
/// </summary>
public static class RegularFile
{
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private static bool _noNativeStat;

    /// <summary>What a path names, following links.</summary>
    public enum Kind
    {
        Missing,
        Regular,
        Directory,
        Other,
    }

    public static Kind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsWindows() && !_noNativeStat)
        {
            try
            {
                int mode = StatMode(path);
                if (mode < 0) return Kind.Missing;
                return (mode & TypeMask) switch
                {
                    RegularType => Kind.Regular,
                    0x4000 => Kind.Directory,
                    _ => Kind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _noNativeStat = true;
            }
        }
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        // Without stat: devices and pipes report no length, and an empty level or setting file is of no use anyway.
        var info = new FileInfo(path);
        return (info.Attributes & FileAttributes.Device) == 0 && info.Length > 0 ? Kind.Regular : Kind.Other;
    }

    /// <summary>
    /// The UTF-8 text of a regular file of at most <paramref name="maxBytes"/> bytes; null with the reason otherwise.
    /// <paramref name="problem"/> is null when the file simply does not exist.
    /// </summary>
    public static string? ReadText(string path, int maxBytes, out string? problem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        problem = null;
        switch (KindOf(path))
        {
            case Kind.Missing:
                return null;
            case Kind.Directory:
                problem = "it is a folder";
                return null;
            case Kind.Other:
                problem = "it is not a regular file";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The runtime's own stat, whose result has one layout on every Unix: file type and mode bits at offset 4.
    private static unsafe int StatMode(string path)
    {
        byte* status = stackalloc byte[512];
        return SystemNativeStat(path, status) != 0 ? -1 : *(int*)(status + 4);
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern unsafe int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);
}
