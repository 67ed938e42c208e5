using System.Numerics;

namespace Vialora.AssetGen.Art;

/// <summary>Colours of one tube skin: rim (glass wall) and the faint tint of the glass body.</summary>
public readonly record struct TubeSkin(string Name, Vector3 Rim, Vector3 Tint);
