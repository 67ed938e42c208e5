namespace Vialora.Ui;

/// <summary>A named animation of scene objects: channels over a fixed length in seconds.</summary>
public sealed class KeyframeClip(string name, float duration, params KeyframeChannel[] channels)
{
    public string Name { get; } = name;
    public float Duration { get; } = duration;
    public IReadOnlyList<KeyframeChannel> Channels { get; } = channels;
}
