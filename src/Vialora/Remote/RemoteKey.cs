namespace Vialora.Remote;

/// <summary>
/// One remote key: its type, built-in default (a <see cref="bool"/>, <see cref="int"/> or <see cref="string"/>),
/// whether fetched values are mirrored into the store, and its class-wide value field.
/// </summary>
public sealed record RemoteKey(string Key, RemoteKind Kind, object Default, bool Mirrored, Func<object> Get, Action<object> Set);
