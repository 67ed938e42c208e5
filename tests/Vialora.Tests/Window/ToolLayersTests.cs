using System.Numerics;
using System.Text;
using Vialora.Platform;
using Vialora.Platform.Raylib;
using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Storage;
using Vialora.Platform.Ui;
using Vialora.Tests.Play;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Tests.Window;

/// <summary>
/// Which ImGui lists go into the still window's picture, which pixels an opaque tool window hides, and which scene
/// draws are then left out: a wrong answer either shows a stale console or leaves a hole in the game.
/// </summary>
public sealed class ToolLayersTests
{
    private const string Console = "Console##123456";

    private readonly struct Names(params string[] owners) : ToolLayers.IOwners
    {
        private readonly byte[][] _owners = owners.Select(Encoding.UTF8.GetBytes).ToArray();
        public int Count => _owners.Length;
        public ReadOnlySpan<byte> Owner(int index) => _owners[index];
    }

    public static TheoryData<string[], int, int> Runs => new()
    {
        // The console's own list and its scroll child, then a tooltip and the overlay: only the first two.
        { ["Console##123456", "Console##123456/scroll_1A2B3C4D", "##Tooltip_00", "##Foreground"], 0, 2 },
        // Another window behind it stays live, before the picture.
        { ["Tuning", "Console##123456", "Console##123456/scroll_1A2B3C4D", "##Foreground"], 1, 3 },
        // A window whose name only starts the same is not the console's.
        { ["Console##1234567", "Console##123456x/scroll", "##Foreground"], 0, 0 },
        // Not drawn this frame (closed, or in the frame it appears).
        { ["Tuning", "##Foreground"], 0, 0 },
        // A list of it after another window's: the first run only; the rest is drawn live in its place.
        { ["Console##123456", "Tuning", "Console##123456/late"], 0, 1 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_picture_holds_the_still_windows_first_run_of_lists(string[] owners, int first, int end) =>
        Assert.Equal((first, end), ToolLayers.Run(new Names(owners), Encoding.UTF8.GetBytes(Console)));

    public static TheoryData<Vector2, Vector2, int[]> Windows => new()
    {
        // The console as it opens on a 540 x 960 window: all of its rectangle.
        { new(20, 20), new(520, 940), [20, 20, 520, 940] },
        // Fractional edges: only pixels wholly inside.
        { new(20.5f, 19.25f), new(300.75f, 400f), [21, 20, 300, 400] },
        // Dragged partly off the screen: cut to it.
        { new(400, 900), new(700, 1200), [400, 900, 540, 960] },
        // Wholly off the screen, or nothing (a window that lets the game through reports no rectangle).
        { new(600, 100), new(800, 300), [0, 0, 0, 0] },
        { default, default, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void An_opaque_window_hides_the_pixels_inside_its_rectangle(Vector2 min, Vector2 max, int[] hidden) =>
        Assert.Equal(Rect(hidden), ToolLayers.Hidden(min, max, 540, 960));

    private static PixelRect Rect(int[] r) => new(r[0], r[1], r[2], r[3]);

    public static TheoryData<int[]> Holes => new()
    {
        new[] { 3, 2, 7, 5 },   // inside
        new[] { 0, 0, 4, 10 },  // along the left edge, all the way down
        new[] { -5, 6, 20, 20 }, // over the bottom
        new[] { 0, 0, 10, 10 }, // all of it
        new[] { 20, 20, 30, 30 }, // outside
        new[] { 0, 0, 0, 0 },          // none
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_strips_around_a_hole_cover_every_other_pixel_once(int[] r)
    {
        var hole = Rect(r);
        var outer = new PixelRect(0, 0, 10, 10);
        Span<PixelRect> strips = stackalloc PixelRect[4];
        var n = outer.Around(hole, strips);
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
            {
                var covered = 0;
                for (var i = 0; i < n; i++)
                    if (x >= strips[i].X0 && x < strips[i].X1 && y >= strips[i].Y0 && y < strips[i].Y1) covered++;
                var inHole = x >= hole.X0 && x < hole.X1 && y >= hole.Y0 && y < hole.Y1;
                Assert.True(covered == (inHole ? 0 : 1), $"pixel {x},{y} covered {covered} times, in the hole: {inHole}");
            }
    }

    [Fact]
    public void Only_draws_wholly_under_the_window_are_left_out()
    {
        using var engine = new Engine(new MemoryStore(), new ResourceStore(PlayFixture.Assets));
        var canvas = Root(engine, "Canvas", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height), Vector2.Zero);
        // Canvas units are twice the 540 x 960 window's pixels, y up from the bottom left.
        Picture(Node("Inside", canvas, new Vector2(540, 960), new Vector2(200, 200)), null, Color.White);
        Picture(Node("Edge", canvas, new Vector2(40, 960), new Vector2(200, 200)), null, Color.White);
        Picture(Node("Margin", canvas, new Vector2(540, 1900), new Vector2(200, 30)), null, Color.White);
        Picture(Node("Cached", canvas, new Vector2(540, 1200), new Vector2(200, 200)), null, Color.White);
        var box = Letterbox.Fit(540, 960);
        var list = new DrawList();
        list.Collect(engine, box, Vector2.Zero);
        var items = list.Items;
        var picked = items.Select(i => i.Graphic.GameObject.Name == "Cached").ToArray();
        var notLive = new bool[items.Count];
        var skipped = LayerCache.Hide(items, box.WorldToScreen(), new PixelRect(20, 20, 520, 940), picked, notLive);
        var left = items.Where((_, i) => notLive[i]).Select(i => i.Graphic.GameObject.Name).ToArray();
        Assert.Equal(["Inside", "Cached"], left);
        Assert.Equal(1, skipped);
        // No window: only what the texture holds.
        LayerCache.Hide(items, box.WorldToScreen(), default, picked, notLive);
        Assert.Equal(["Cached"], items.Where((_, i) => notLive[i]).Select(i => i.Graphic.GameObject.Name));
    }
}
