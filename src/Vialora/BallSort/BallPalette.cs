using Color = Vialora.Platform.Scene.Color;

namespace Vialora.BallSort;

/// <summary>
/// The ball colours, indexed by colour id. Entry 0 belongs to empty slots and is never seen; 1..13 are picked
/// apart in hue and lightness so they stay distinct with the common colour-vision deficiencies.
/// </summary>
public static class BallPalette
{
    public static readonly uint[] Hex =
    [
        0xB8BCC2, // 0: empty slot
        0xF0433A, // red
        0x2C7BFF, // blue
        0xFFE646, // yellow
        0x62DA52, // green
        0xA030C0, // purple
        0xFF9311, // orange
        0x98E6F8, // sky
        0xFF6EC7, // pink
        0x6A3F1C, // brown
        0x1B2580, // navy
        0x00998A, // teal
        0xFAFAFA, // white
        0x3C4A55, // charcoal
    ];

    public static List<Color> Colors()
    {
        var list = new List<Color>(Hex.Length);
        foreach (var h in Hex) list.Add(Color.FromHex(h));
        return list;
    }
}
