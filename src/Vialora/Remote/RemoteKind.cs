namespace Vialora.Remote;

/// <summary>The type of a remote key: bool, integer (64-bit in the value field, 32-bit in the store) or text.</summary>
public enum RemoteKind
{
    Bool,
    Integer,
    Text,
}
