namespace Vialora.Remote;

/// <summary>
/// One remote key: its type, built-in default (a <see cref="bool"/>, <see cref="int"/> or <see cref="string"/>),
/// whether fetched values are mirrored into the store, and its field of <see cref="RemoteValues"/>.
/// </summary>
public sealed record RemoteKey(string Key, RemoteKind Kind, object Default, bool Mirrored, Func<RemoteValues, object> Get, Action<RemoteValues, object> Set);
