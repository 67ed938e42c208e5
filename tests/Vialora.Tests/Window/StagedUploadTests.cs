using Raylib_cs;
using Vialora.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Vialora.Tests.Window;

/// <summary>The first frame's partial textures, and pictures made ready for upload.</summary>
public sealed unsafe class StagedUploadTests
{
    // Skipped levels must never be ones the first frame samples: a level is unused only when the canvas is drawn
    // at half its size or less, per level skipped.
    [Theory]
    [InlineData(1f, 1080, 1920, 0)]
    [InlineData(0.75f, 1080, 1920, 0)]
    [InlineData(0.5f, 1080, 1920, 1)]
    [InlineData(0.3f, 1080, 1920, 1)]
    [InlineData(0.25f, 1080, 1920, 2)]
    [InlineData(0.1f, 1080, 1920, 2)]
    [InlineData(0.25f, 200, 1920, 1)]
    [InlineData(0.25f, 100, 100, 0)]
    [InlineData(0f, 1080, 1920, 2)]
    public void LevelsToSkip(float scale, int width, int height, int expected) =>
        Assert.Equal(expected, StagedUpload.LevelsToSkip(scale, width, height));

    [Fact]
    public void AnOpaquePictureIsWidenedToRgbaWithItsColoursKept()
    {
        // 2 x 2 RGB: red, green / blue, grey.
        byte[] rgb = [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30];
        var data = (byte*)RL.MemAlloc((uint)rgb.Length);
        for (var i = 0; i < rgb.Length; i++) data[i] = rgb[i];
        var image = new Image { Data = data, Width = 2, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };

        PixelPrep.Prepare(ref image);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            Assert.Equal(2, image.Mipmaps);
            var px = (byte*)image.Data;
            byte[] level0 = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 10, 20, 30, 255];
            Assert.Equal(level0, new ReadOnlySpan<byte>(px, 16).ToArray());
            // The 1 x 1 level averages the four, alpha still opaque.
            Assert.Equal(new byte[] { 66, 69, 71, 255 }, new ReadOnlySpan<byte>(px + 16, 4).ToArray());
        }
        finally { RL.UnloadImage(image); }
    }
}
