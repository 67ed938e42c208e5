namespace Vialora.Platform.Resources;

/// <summary>A sound by resource path with its length in seconds.</summary>
public sealed class AudioClip(string path, string file, float length)
{
    public string Path { get; } = path;
    public string File { get; } = file;
    public float Length { get; } = length;
    public object? Native { get; set; }
    public override string ToString() => Path;
}
