namespace Vialora.Platform.Device;

/// <summary>One vibration request: its length and the game time it was made.</summary>
public readonly record struct Vibration(long Milliseconds, double Time);
