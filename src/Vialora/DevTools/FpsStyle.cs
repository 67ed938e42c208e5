using System.Numerics;

namespace Vialora.DevTools;

/// <summary>How the overlay's lines are drawn: from the upper-left corner of their area, at a size and colour.</summary>
public sealed record FpsStyle(int FontSize, Vector4 TextColor, string Alignment = "UpperLeft");
