using System.Buffers.Binary;

namespace Vialora.Platform.Resources;

/// <summary>
/// Resources by path without extension ("VialoraLevels/lv_12" is assets/VialoraLevels/lv_12.json).
/// A folder can be mounted over a prefix. Paths that climb out of their root are refused.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".json", ".txt"];
    private readonly string _root;
    private readonly Dictionary<string, string> _mounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public ResourceStore(string root) => _root = Path.GetFullPath(root);

    /// <summary>Where missing or unreadable resources are reported: the log of the engine this store serves.</summary>
    internal Logging.Logger? Log { get; set; }

    public string Root => _root;

    /// <summary>Serves <paramref name="prefix"/>/NAME from <paramref name="folder"/>/NAME.</summary>
    public void Mount(string prefix, string folder) => _mounts[prefix.TrimEnd('/')] = Path.GetFullPath(folder);

    /// <summary>The file for a resource path and extension, or null when the path is unsafe.</summary>
    public string? Resolve(string path, string extension)
    {
        if (path.Length == 0 || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path)) return null;
        var parts = path.Split('/');
        if (parts.Any(p => p is "" or "." or "..")) return null;
        var root = _root;
        var rest = path;
        var cut = path.LastIndexOf('/');
        if (cut > 0 && _mounts.TryGetValue(path[..cut], out var mounted))
        {
            root = mounted;
            rest = path[(cut + 1)..];
        }
        var full = Path.GetFullPath(Path.Combine(root, rest + extension));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>No text resource is larger than this; a bigger file is broken, not content.</summary>
    public const int MaxTextBytes = 1 << 20;

    /// <summary>The text of a resource, or null when there is none or it cannot be read (a Warning says why).</summary>
    public string? LoadText(string path)
    {
        var text = LoadText(path, out var problem);
        if (problem != null) Log?.Warning($"resource {path} could not be read: {problem}");
        return text;
    }

    /// <summary>
    /// The text of a resource from a regular file of at most <paramref name="maxBytes"/> bytes. Null when there is none
    /// (<paramref name="problem"/> null) or when it cannot be used (<paramref name="problem"/> says why).
    /// </summary>
    public string? LoadText(string path, out string? problem, int maxBytes = MaxTextBytes)
    {
        problem = null;
        foreach (var ext in TextExtensions)
        {
            var file = Resolve(path, ext);
            if (file == null) return null;
            var text = RegularFile.ReadText(file, maxBytes, out problem);
            if (text != null || problem != null) return text;
        }
        return null;
    }

    public Picture? LoadPicture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        Picture? pic = null;
        var file = Resolve(path, ".png");
        if (file != null && File.Exists(file) && TryReadPngSize(file, out var w, out var h)) pic = new Picture(path, file, w, h);
        else Log?.Warning($"picture {path} not found");
        _pictures[path] = pic;
        return pic;
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var file = Resolve(path, ".wav");
        if (file != null && File.Exists(file)) clip = new AudioClip(path, file, WavLength(file));
        else Log?.Warning($"sound {path} not found");
        _clips[path] = clip;
        return clip;
    }

    private static bool TryReadPngSize(string file, out int w, out int h)
    {
        w = h = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var s = File.OpenRead(file);
            if (s.Read(head) < 24) return false;
            w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return w > 0 && h > 0;
        }
        catch (IOException) { return false; }
    }

    private static float WavLength(string file)
    {
        try
        {
            var b = File.ReadAllBytes(file);
            if (b.Length < 44) return 0;
            var rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
            var bytesPerFrame = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32));
            var dataLen = b.Length - 44;
            return rate > 0 && bytesPerFrame > 0 ? dataLen / (float)(rate * bytesPerFrame) : 0;
        }
        catch (IOException) { return 0; }
    }
}
