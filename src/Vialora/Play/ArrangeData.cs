using Vialora.Platform.Scene;

namespace Vialora.Play;

/// <summary>The layout table: entry k − 1 lays out a board of k tubes.</summary>
public sealed class ArrangeData : Component
{
    public TubeArrange[] Arranges { get; set; } = [];
}
