using System.Text.Json.Serialization;

namespace Vialora.Play;

/// <summary>One tube: its layers as colour ids, bottom first. Never null; an empty tube has an empty array.</summary>
public sealed class TubeDescriptor
{
    // The stored key, kept whatever the property is called.
    [JsonPropertyName("Tubes")]
    public int[] Layers { get; set; } = [];

    public TubeDescriptor() { }
    public TubeDescriptor(int[] layers) => Layers = layers;

    public TubeDescriptor Copy() => new((int[])Layers.Clone());
}
