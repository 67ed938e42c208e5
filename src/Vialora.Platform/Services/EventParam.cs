namespace Vialora.Platform.Services;

/// <summary>One event parameter; <see cref="Value"/> is a <see cref="string"/>, <see cref="int"/>, <see cref="long"/>, <see cref="float"/> or <see cref="double"/>.</summary>
public readonly record struct EventParam(string Name, object Value)
{
    public static EventParam Of(string name, string value) => new(name, value);
    public static EventParam Of(string name, int value) => new(name, value);
    public static EventParam Of(string name, long value) => new(name, value);
    public static EventParam Of(string name, float value) => new(name, value);
    public static EventParam Of(string name, double value) => new(name, value);
}
