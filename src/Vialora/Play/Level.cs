using System.Text.Json.Serialization;

namespace Vialora.Play;

/// <summary>One position of the board: a descriptor per tube, in screen order.</summary>
public sealed class Level
{
    [JsonPropertyName("Tubes")]
    public TubeDescriptor[] Tubes { get; set; } = [];

    public Level() { }
    public Level(TubeDescriptor[] tubes) => Tubes = tubes;

    /// <summary>A deep copy: no layer array is shared.</summary>
    public Level Copy()
    {
        var t = new TubeDescriptor[Tubes.Length];
        for (var i = 0; i < t.Length; i++) t[i] = Tubes[i].Copy();
        return new Level(t);
    }
}
