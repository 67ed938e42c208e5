namespace Vialora.Platform.Raylib;

/// <summary>How a mask clips: not at all, to its (rounded) rectangle, or to its picture's alpha inside the rectangle.</summary>
internal enum MaskMode { None = 0, Rectangle = 1, Picture = 2 }
