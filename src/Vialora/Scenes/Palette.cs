using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Scenes;

/// <summary>
/// The liquid colours. Entry 0 is the neutral grey of a colour-0 layer; 1..13 are the level colours,
/// picked apart in hue and lightness so they stay distinct with the common colour-vision deficiencies.
/// </summary>
public static class Palette
{
    public static readonly uint[] Hex =
    [
        0xB8BCC2, // 0: neutral
        0xF44336, // red
        0x2979FF, // blue
        0xFFEB3B, // yellow
        0x66DD55, // green
        0x9C27B0, // purple
        0xFF9800, // orange
        0x8FE3F5, // sky
        0xFF66CC, // pink
        0x5D3A1A, // brown
        0x1A237E, // navy
        0x009688, // teal
        0xF5F5F5, // white
        0x455A64, // slate
    ];

    public static List<Color> Colors()
    {
        var list = new List<Color>(Hex.Length);
        foreach (var h in Hex) list.Add(Color.FromHex(h));
        return list;
    }
}
