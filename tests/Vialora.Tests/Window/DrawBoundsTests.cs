using System.Numerics;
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
/// The layer cache keeps a draw out of the texture when a live draw before it overlaps it; a masked draw whose box
/// ran past its mask (a liquid's wide fill) made every neighbour live and the cache useless while tubes pour.
/// </summary>
public sealed class DrawBoundsTests
{
    // Child offset and size in the mask's space (canvas units, twice the window's pixels), whether a masked child's
    // box is held inside the mask's, and whether it draws at all.
    public static TheoryData<Vector2, Vector2, bool> Children => new()
    {
        { Vector2.Zero, new Vector2(600, 100), true },   // far wider than the glass
        { Vector2.Zero, new Vector2(100, 2000), true },  // far taller
        { new Vector2(40, 0), new Vector2(60, 60), true }, // wholly inside: its own box
        { new Vector2(1000, 0), new Vector2(100, 100), false }, // wholly outside: draws nothing
    };

    [Theory]
    [MemberData(nameof(Children))]
    public void A_masked_draw_is_held_to_its_mask(Vector2 offset, Vector2 size, bool draws)
    {
        using var engine = new Engine(new MemoryStore(), new ResourceStore(PlayFixture.Assets));
        var canvas = Root(engine, "Canvas", Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height), Vector2.Zero);
        var glass = Node("Glass", canvas, new Vector2(540, 960), new Vector2(160, 560));
        Picture(glass, null, Color.White);
        glass.AddComponent(new Mask { ShowMaskGraphic = true });
        Picture(Node("Fill", glass, offset, size), null, Color.White);
        var box = Letterbox.Fit(540, 960);
        var list = new DrawList();
        list.Collect(engine, box, Vector2.Zero);
        var view = box.WorldToScreen();
        var mask = list.Items.Single(i => i.Graphic.GameObject.Name == "Glass");
        var fill = list.Items.Single(i => i.Graphic.GameObject.Name == "Fill");
        var m = SceneRenderer.Bounds(mask, view, list.Masks);
        var own = SceneRenderer.Bounds(fill, view);
        var b = SceneRenderer.Bounds(fill, view, list.Masks);
        if (!draws)
        {
            Assert.False(b.X1 > b.X0 && b.Y1 > b.Y0, $"outside the mask yet given {b}");
            return;
        }
        Assert.True(b.X0 >= m.X0 && b.Y0 >= m.Y0 && b.X1 <= m.X1 && b.Y1 <= m.Y1, $"{b} runs out of the mask's {m}");
        // Never smaller than what the draw and its mask share.
        Assert.True(b.X0 <= MathF.Max(own.X0, m.X0) && b.X1 >= MathF.Min(own.X1, m.X1)
            && b.Y0 <= MathF.Max(own.Y0, m.Y0) && b.Y1 >= MathF.Min(own.Y1, m.Y1), $"{b} cuts into {own}");
    }
}
