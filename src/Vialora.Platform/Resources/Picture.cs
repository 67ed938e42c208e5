namespace Vialora.Platform.Resources;

/// <summary>A picture by resource path; the window backend loads its pixels when first drawn.</summary>
public sealed class Picture(string path, string file, int width, int height)
{
    public string Path { get; } = path;
    public string File { get; } = file;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Backend's texture cache slot.</summary>
    public object? Native { get; set; }
    public override string ToString() => Path;
}
