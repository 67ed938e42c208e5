namespace Vialora.Platform.Raylib;

/// <summary>A rectangle of whole framebuffer pixels, x0..x1 by y0..y1 (y down, ends exclusive).</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    /// <summary>Whether a box of float pixels lies wholly inside.</summary>
    public bool Holds(float x0, float y0, float x1, float y1) => !Empty && x0 >= X0 && y0 >= Y0 && x1 <= X1 && y1 <= Y1;

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    /// <summary>
    /// The parts of this rectangle outside <paramref name="hole"/>, as at most four strips (above, below, left,
    /// right); empty strips are left out. Returns how many were written.
    /// </summary>
    public int Around(PixelRect hole, Span<PixelRect> strips)
    {
        var h = hole.Intersect(this);
        if (h.Empty)
        {
            if (Empty) return 0;
            strips[0] = this;
            return 1;
        }
        var n = 0;
        Add(new PixelRect(X0, Y0, X1, h.Y0), strips, ref n);
        Add(new PixelRect(X0, h.Y1, X1, Y1), strips, ref n);
        Add(new PixelRect(X0, h.Y0, h.X0, h.Y1), strips, ref n);
        Add(new PixelRect(h.X1, h.Y0, X1, h.Y1), strips, ref n);
        return n;
    }

    private static void Add(PixelRect r, Span<PixelRect> into, ref int n)
    {
        if (!r.Empty) into[n++] = r;
    }
}
