namespace Vialora.Platform.Raylib;

/// <summary>A premultiplied vertex colour.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A);
