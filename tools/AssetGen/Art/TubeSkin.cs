using System.Numerics;

namespace Vialora.AssetGen.Art;

/// <summary>How a skin's glass ends at the mouth.</summary>
public enum LipStyle { Flared, Bead, Collar, Square }

/// <summary>Marks on a skin's glass, none of them over the liquid's middle.</summary>
[Flags]
public enum GlassMarks { None = 0, Ticks = 1, Ring = 2, Outline = 4, Frost = 8 }

/// <summary>
/// One tube skin: rim (glass wall) colour, the faint tint of the glass body, the lip, the wall's thickness and
/// its marks. Every skin keeps the same inner space, so one mask clips the liquid of all of them.
/// </summary>
public readonly record struct TubeSkin(string Name, Vector3 Rim, Vector3 Tint, LipStyle Lip = LipStyle.Flared, float Wall = 6, GlassMarks Marks = GlassMarks.None);
