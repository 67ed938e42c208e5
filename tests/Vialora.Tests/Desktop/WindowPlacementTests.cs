using Vialora.Platform.Raylib;
using static Vialora.Platform.Raylib.WindowPlacement;

namespace Vialora.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly Rect[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    public static TheoryData<int?, int?, int?, int?, int, int, int?, int?> Cases => new()
    {
        // Kept as stored.
        { 800, 900, 100, 50, 800, 900, 100, 50 },
        { 800, 900, 2500, 100, 800, 900, 2500, 100 },        // on the second screen
        // Nothing stored: the default size, placed by the desktop.
        { null, null, null, null, 540, 960, null, null },
        // A size but no place: centred, so it does not grow off the screen from the desktop's corner for the default.
        { 1600, 900, null, null, 1600, 900, 160, 90 },
        { 540, 960, null, 40, 540, 960, null, null },
        // Absurd sizes: the default, or the minimum, or the largest screen.
        { 0, -20, 100, 50, 540, 960, 100, 50 },
        { 10, 10, 100, 50, MinWidth, MinHeight, 100, 50 },
        { 100000, 100000, 0, 0, 2560, 1440, 0, 0 },
        // Off every screen, or only its bottom edge showing: centred on the first screen.
        { 800, 900, -5000, -5000, 800, 900, 560, 90 },
        { 800, 900, 100, 1070, 800, 900, 560, 90 },
        { 800, 900, 1900, 2000, 800, 900, 560, 90 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStoredPlaceIsKeptWithinReason(int? w, int? h, int? x, int? y, int ew, int eh, int? ex, int? ey) =>
        Assert.Equal((ew, eh, ex, ey), Sanitize(w, h, x, y, TwoScreens, 540, 960));

    [Fact]
    public void WithoutScreensOnlyTheSizeIsChecked() =>
        Assert.Equal((MinWidth, 960, (int?)null, (int?)null), Sanitize(10, 960, 5, 5, [], 540, 960));
}
