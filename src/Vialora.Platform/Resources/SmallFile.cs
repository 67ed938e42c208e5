using System.Text;

namespace Vialora.Platform.Resources;

/// <summary>
/// Reads a small file that a player or tester names (a script, a config): only a regular file, at most a limit, and
/// never past the length the file states. Some regular files state 0 bytes and then block a reader or never end
/// (/proc/kmsg waits for the kernel's next message), so nothing past the stated length is asked for.
/// </summary>
public static class SmallFile
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; null with the problem, in words, otherwise.</summary>
    public static byte[]? ReadBytes(string path, int maxBytes, out string problem)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        problem = "";
        switch (RegularFile.KindOf(path))
        {
            case RegularFile.Kind.Missing:
                problem = "no such file";
                return null;
            case RegularFile.Kind.Directory:
                problem = "it is a folder";
                return null;
            case RegularFile.Kind.Other:
                problem = "it is not a regular file";
                return null;
        }
        try
        {
            // Opened through the checked open, so a file swapped for a pipe or device after the look above is not read.
            using var stream = RegularFile.OpenRead(path, followLinks: true, out var refused);
            if (stream == null)
            {
                problem = refused == null ? "no such file" : "it is not a regular file";
                return null;
            }
            var length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"it is larger than {maxBytes} bytes";
                return null;
            }
            // A file cut short meanwhile gives what it still holds; one that grows gives what it held.
            var bytes = new byte[length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>As <see cref="ReadBytes"/>, as strict UTF-8 text without a leading byte-order mark.</summary>
    public static string? ReadText(string path, int maxBytes, out string problem)
    {
        var bytes = ReadBytes(path, maxBytes, out problem);
        if (bytes == null) return null;
        try
        {
            var text = Strict.GetString(bytes);
            return text.StartsWith('\uFEFF') ? text[1..] : text;
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return null;
        }
    }
}
