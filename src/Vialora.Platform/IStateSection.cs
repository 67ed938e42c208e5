using System.Text.Json;

namespace Vialora.Platform;

/// <summary>One subsystem's fields of the state dump, written as properties of the dump's object. Main thread.</summary>
public interface IStateSection
{
    void WriteState(Utf8JsonWriter writer);
}
