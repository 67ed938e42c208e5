namespace Vialora.Platform.Services;

/// <summary>A remote key's current value: a <see cref="bool"/>, a <see cref="long"/>, a <see cref="string"/> or nothing.</summary>
public readonly record struct RemoteValue(object? Value, RemoteValueSource Source)
{
    public static readonly RemoteValue Static = new(null, RemoteValueSource.Static);

    public bool BooleanValue => Value is bool b && b;

    public long LongValue => Value switch
    {
        long l => l,
        int i => i,
        _ => 0,
    };

    public string StringValue => Value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        long l => l.ToString(System.Globalization.CultureInfo.InvariantCulture),
        int i => i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => "",
    };
}
