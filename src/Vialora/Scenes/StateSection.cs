using System.Text.Json;
using Vialora.Platform;

namespace Vialora.Scenes;

/// <summary>A dump section written by a function.</summary>
public sealed class StateSection(Action<Utf8JsonWriter> write) : IStateSection
{
    public void WriteState(Utf8JsonWriter writer) => write(writer);
}
