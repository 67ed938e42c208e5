using System.Numerics;
using Vialora.AssetGen.Imaging;
using static Vialora.AssetGen.Imaging.Mathx;

namespace Vialora.AssetGen.Art;

/// <summary>
/// Full-screen scenes. Kept dim and muted so the liquids stay the brightest thing on screen;
/// the title strip and the button strip are left quiet.
/// </summary>
public static class Backgrounds
{
    public const int W = 1080;
    public const int H = 1920;

    public static Picture Make(int index) => index switch
    {
        1 => Dusk(),
        2 => DeepSea(),
        3 => Meadow(),
        4 => Candy(),
        5 => NightCity(),
        6 => Paper(),
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>1 in the play area, fading to 0 under the title and the buttons.</summary>
    private static float Busy(float y) => Smooth(110, 300, y) * (1 - Smooth(1440, 1580, y));

    private static float Strength(float y) => Mix(0.3f, 1f, Busy(y));

    private static Vector3 Vignette(Vector3 c, float x, float y, float amount)
    {
        float dx = (x / W - 0.5f) * 1.6f, dy = (y / H - 0.5f) * 1.1f;
        return c * (1 - amount * (dx * dx + dy * dy));
    }

    /// <summary>Sum of sines: a ridge line that never repeats visibly across the width.</summary>
    private static Func<float, float> Ridge(Rng rng, float baseY, float amp, int terms, float minPeriod, float maxPeriod)
    {
        var freq = new float[terms];
        var phase = new float[terms];
        var amps = new float[terms];
        for (int i = 0; i < terms; i++)
        {
            freq[i] = MathF.Tau / rng.Range(minPeriod, maxPeriod);
            phase[i] = rng.Range(0, MathF.Tau);
            amps[i] = amp / (i + 1);
        }
        return x =>
        {
            float y = baseY;
            for (int i = 0; i < terms; i++)
            {
                y += amps[i] * MathF.Sin(x * freq[i] + phase[i]);
            }
            return y;
        };
    }

    private static Vector3 ApplyAll(Vector3 c, Bokeh[] blobs, Vector2 p, float s)
    {
        foreach (var b in blobs)
        {
            c = b.Apply(c, p, s);
        }
        return c;
    }

    private static Picture Dusk()
    {
        var rng = new Rng(101);
        var far = Ridge(rng, 1320, 38, 3, 500, 1300);
        var mid = Ridge(rng, 1420, 46, 3, 420, 1100);
        var near = Ridge(rng, 1535, 30, 3, 600, 1500);
        var clouds = new (Vector2 C, Vector2 R, float A)[]
        {
            (new(230, 520), new(260, 42), 0.20f), (new(820, 640), new(300, 50), 0.18f),
            (new(420, 820), new(340, 46), 0.16f), (new(900, 960), new(230, 36), 0.15f),
            (new(160, 1050), new(260, 40), 0.16f), (new(640, 1140), new(320, 34), 0.14f),
        };
        var motes = Bokeh.Scatter(rng, 16, new(0, 300, W, 950), 10, 46, 0.35f, 0.05f, 0.10f, 0.25f,
            Rgb(0xF0C6B4), Rgb(0xD8B4D0));
        Vector2 sun = new(700, 1255);

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            Vector3 c = Ramp(y / H,
                (0.00f, Rgb(0x272A4E)), (0.25f, Rgb(0x3A3762)), (0.50f, Rgb(0x66506F)),
                (0.66f, Rgb(0x93677A)), (0.72f, Rgb(0xAE7B7C)));
            float s = Strength(y);

            float sd = Vector2.Distance(p, sun);
            c += new Vector3(0.30f, 0.17f, 0.10f) * MathF.Exp(-sd * sd / (2 * 300f * 300f)) * 0.55f;
            c = Mix(c, Rgb(0xE9B99A), 0.55f * Soft(sd - 62, 22));

            foreach (var (cc, r, a) in clouds)
            {
                Vector2 q = (p - cc) / r;
                float e = (q.Length() - 1) * r.Y;
                float n = Noise.Fbm(x / 140f, y / 40f, 7);
                float dens = Soft(e - (n - 0.5f) * 40, 34) * (0.55f + 0.45f * n);
                c = Mix(c, Rgb(0xC08C95), a * dens * s);
            }
            c = ApplyAll(c, motes, p, s);

            c = Mix(c, Rgb(0x75587A), Cover(far(x) - y));
            c = Mix(c, Rgb(0x594568), Cover(mid(x) - y));
            float haze = Smooth(1700, 1420, y) * 0.12f;
            c = Mix(c, Rgb(0x3F3354), Cover(near(x) - y));
            c = Mix(c, Rgb(0x8E6A80), haze * Soft(y - mid(x) - 60, 60) * (y > near(x) ? 0 : 1));
            c *= 1 - 0.10f * Smooth(1560, 1920, y);
            return Rgba.Opaque(Vignette(c, x, y, 0.18f));
        });
    }

    private static Picture DeepSea()
    {
        var rng = new Rng(202);
        var bubbles = Bokeh.Scatter(rng, 38, new(0, 260, W, 1200), 6, 38, 0.25f, 0.07f, 0.16f, 0.55f,
            Rgb(0xA6D9E2), Rgb(0x8CC6D6));
        var deep = Bokeh.Scatter(rng, 9, new(0, 350, W, 1000), 70, 150, 0.45f, 0.04f, 0.07f, 0.2f,
            Rgb(0x5FA6B8));
        var dune = Ridge(rng, 1500, 26, 3, 500, 1400);
        var dune2 = Ridge(rng, 1590, 18, 3, 700, 1500);
        var weeds = new (float X, float Top, float Phase, float Width)[6];
        for (int i = 0; i < weeds.Length; i++)
        {
            float x0 = i < 3 ? rng.Range(30, 330) : rng.Range(760, 1060);
            weeds[i] = (x0, rng.Range(1180, 1360), rng.Range(0, MathF.Tau), rng.Range(13, 20));
        }
        Vector2 src = new(380, -420);

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            float s = Strength(y);
            Vector3 c = Ramp(y / H,
                (0.00f, Rgb(0x2C6A7C)), (0.30f, Rgb(0x1F5066)), (0.65f, Rgb(0x153751)), (1.00f, Rgb(0x0C2136)));

            Vector2 d = p - src;
            float ang = MathF.Atan2(d.X, d.Y);
            float rays = 0.5f + 0.5f * MathF.Sin(ang * 23 + 0.7f) * MathF.Sin(ang * 37 + 2.1f);
            rays = MathF.Pow(rays, 3) * Smooth(1400, 300, y) * Smooth(60, 420, y);
            c += Rgb(0x8FC8D0) * rays * 0.09f;

            float caustic = Noise.Fbm(x / 90f, y / 60f, 31, 3);
            c += Rgb(0x8FC8D0) * MathF.Pow(caustic, 3) * 0.06f * Smooth(700, 250, y) * s;

            c = ApplyAll(c, deep, p, s);
            c = ApplyAll(c, bubbles, p, s);

            foreach (var (wx, top, ph, wd) in weeds)
            {
                float t = Clamp01((y - top) / (1700 - top));
                float cx = wx + 22 * MathF.Sin(y / 90f + ph) * (1 - t);
                float half = wd * (0.35f + 0.65f * t);
                float dist = MathF.Max(MathF.Abs(x - cx) - half, top - y);
                c = Mix(c, Rgb(0x143750), 0.8f * Soft(dist, 6));
            }

            c = Mix(c, Rgb(0x112E45), Soft(dune(x) - y, 3));
            c = Mix(c, Rgb(0x0D2539), Soft(dune2(x) - y, 3));
            return Rgba.Opaque(Vignette(c, x, y, 0.22f));
        });
    }

    private static Picture Meadow()
    {
        var rng = new Rng(303);
        var layers = new (Func<float, float> Edge, Vector3 Top, Vector3 Bottom)[]
        {
            (Ridge(rng, 960, 40, 3, 500, 1300), Rgb(0x8FA99E), Rgb(0x83A092)),
            (Ridge(rng, 1100, 52, 3, 450, 1200), Rgb(0x7D9C82), Rgb(0x6F9177)),
            (Ridge(rng, 1270, 48, 3, 500, 1300), Rgb(0x668D6B), Rgb(0x5A8060)),
            (Ridge(rng, 1440, 40, 3, 600, 1500), Rgb(0x527858), Rgb(0x486C4F)),
            (Ridge(rng, 1590, 26, 2, 800, 1600), Rgb(0x42664A), Rgb(0x365840)),
        };
        var trees = new (Vector2 C, float R)[6];
        for (int i = 0; i < trees.Length; i++)
        {
            float tx = rng.Range(60, 1020);
            trees[i] = (new Vector2(tx, layers[1].Edge(tx) - rng.Range(10, 18)), rng.Range(16, 26));
        }
        var pollen = Bokeh.Scatter(rng, 26, new(0, 700, W, 780), 5, 24, 0.4f, 0.08f, 0.16f, 0.2f,
            Rgb(0xF2E8B8), Rgb(0xE8F0D0));
        Vector2 sun = new(830, 430);

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            float s = Strength(y);
            Vector3 c = Ramp(y / H,
                (0.00f, Rgb(0x4E7690)), (0.25f, Rgb(0x7394A6)), (0.50f, Rgb(0xA8B8B0)));
            float sd = Vector2.Distance(p, sun);
            c += new Vector3(0.22f, 0.18f, 0.10f) * MathF.Exp(-sd * sd / (2 * 260f * 260f)) * 0.6f;
            c = Mix(c, Rgb(0xE8E2C4), 0.45f * Soft(sd - 48, 18));

            float n = Noise.Fbm(x / 220f, y / 70f, 77);
            float cloud = Smooth(0.52f, 0.72f, n) * Smooth(200, 380, y) * Smooth(860, 560, y);
            c = Mix(c, Rgb(0xDDE4E2), cloud * 0.35f);

            for (int i = 0; i < layers.Length; i++)
            {
                var (edge, top, bottom) = layers[i];
                float e = edge(x);
                if (y < e - 2)
                {
                    continue;
                }
                float grass = (Noise.Fbm(x / 30f, y / 9f, 90 + i, 3) - 0.5f) * 0.035f * s;
                Vector3 col = Mix(top, bottom, Smooth(e, e + 260, y)) * (1 + grass);
                col = Mix(col, top * 1.07f, Soft(y - e - 3, 3) * 0.5f);
                c = Mix(c, col, Cover(e - y));
            }
            foreach (var (tc, r) in trees)
            {
                float dd = MathF.Min(Sdf.Circle(p, tc, r), Sdf.Circle(p, tc + new Vector2(r * 0.7f, 6), r * 0.75f));
                dd = MathF.Max(dd, y - layers[2].Edge(x) + 1);
                c = Mix(c, Rgb(0x71937A), Cover(dd) * (y < layers[2].Edge(x) ? 1 : 0));
            }
            c = ApplyAll(c, pollen, p, s);
            return Rgba.Opaque(Vignette(c, x, y, 0.2f));
        });
    }

    private static Picture Candy()
    {
        var rng = new Rng(404);
        var big = Bokeh.Scatter(rng, 14, new(-100, 250, W + 200, 1250), 80, 220, 0.3f, 0.10f, 0.18f, 0.15f,
            Rgb(0xE9B9CB), Rgb(0xBFE2D6), Rgb(0xEEDDA9), Rgb(0xCBB9E9));
        var small = Bokeh.Scatter(rng, 22, new(0, 300, W, 1150), 8, 28, 0.3f, 0.10f, 0.2f, 0.4f,
            Rgb(0xF6DCE6), Rgb(0xE0F3EC));
        var sprinkles = new (Vector2 A, Vector2 B, Vector3 Col)[22];
        Vector3[] sprinkleCols = [Rgb(0xF1C1D1), Rgb(0xC6E9DC), Rgb(0xF2E3B3), Rgb(0xD4C5F0)];
        for (int i = 0; i < sprinkles.Length; i++)
        {
            var c0 = new Vector2(rng.Range(20, 1060), rng.Range(320, 1420));
            float a = rng.Range(0, MathF.PI);
            var h = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 8;
            sprinkles[i] = (c0 - h, c0 + h, sprinkleCols[i % sprinkleCols.Length]);
        }
        var cream = Ridge(rng, 1480, 22, 3, 240, 520);
        var cream2 = Ridge(rng, 1560, 16, 3, 300, 700);

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            float s = Strength(y);
            Vector3 c = Ramp(y / H,
                (0.00f, Rgb(0x6E5482)), (0.35f, Rgb(0x966A91)), (0.70f, Rgb(0xAA7895)), (1.00f, Rgb(0x7E6088)));
            float stripe = MathF.Sin((x + y * 0.6f) / 46f);
            c *= 1 + 0.025f * Smooth(-0.2f, 0.2f, stripe) * s;
            c = ApplyAll(c, big, p, s);
            c = ApplyAll(c, small, p, s);
            foreach (var (a, b, col) in sprinkles)
            {
                float d = Sdf.Segment(p, a, b, 4.5f);
                if (d < 5)
                {
                    c = Mix(c, col, 0.22f * s * Soft(d, 2.5f));
                }
            }
            float ce = cream(x);
            c = Mix(c, Rgb(0x000000), 0.08f * Soft(y - ce + 10, 16) * (y < ce ? 1 : 0));
            c = Mix(c, Rgb(0xB58AA8), Cover(ce - y));
            c = Mix(c, Rgb(0xC499B2), Cover(ce + 5 - y) * (1 - Cover(ce + 9 - y)) * 0.7f);
            c = Mix(c, Rgb(0x9C7898), Cover(cream2(x) - y));
            return Rgba.Opaque(Vignette(c, x, y, 0.18f));
        });
    }

    private static Picture NightCity()
    {
        var rng = new Rng(505);
        var back = Skyline(rng, 1130, 1330, 46, 120);
        var front = Skyline(rng, 1290, 1470, 70, 160);
        var stars = new (Vector2 C, float R, float A)[130];
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i] = (new Vector2(rng.Range(0, W), rng.Range(170, 1150)), rng.Range(0.7f, 1.7f), rng.Range(0.15f, 0.5f));
        }
        var lights = Bokeh.Scatter(rng, 18, new(0, 1330, W, 220), 16, 54, 0.4f, 0.06f, 0.12f, 0.35f,
            Rgb(0xF3C48A), Rgb(0xE99BB8), Rgb(0x9CB8F0));
        Vector2 moon = new(800, 390);

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            float s = Strength(y);
            Vector3 c = Ramp(y / H,
                (0.00f, Rgb(0x0D1130)), (0.40f, Rgb(0x1A1C45)), (0.62f, Rgb(0x2C2654)), (0.72f, Rgb(0x45315E)));
            float md = Vector2.Distance(p, moon);
            c += Rgb(0x8A86B0) * MathF.Exp(-md * md / (2 * 150f * 150f)) * 0.22f;
            c = Mix(c, Rgb(0xE4DFCF), 0.6f * Soft(md - 44, 1.2f));
            c = Mix(c, Rgb(0xCFC9BA), 0.25f * Soft(Vector2.Distance(p, moon + new Vector2(-12, 10)) - 11, 5) * Soft(md - 44, 1.2f));

            if (y < 1200)
            {
                foreach (var (sc, r, a) in stars)
                {
                    float d = Vector2.Distance(p, sc);
                    if (d < 4)
                    {
                        c = Mix(c, Rgb(0xE8E6FF), a * s * Soft(d - r * 0.5f, r));
                    }
                }
            }

            Vector3 warm = Rgb(0xF0C58C);
            c = Mix(c, Rgb(0x27204A), Skyline(back, p, 2.5f));
            c = Mix(c, warm, 0.16f * Window(back, p, 5051, 0.16f));
            c = Mix(c, Rgb(0x7A5C8E), 0.10f * Smooth(1500, 1250, y) * Smooth(1000, 1250, y));
            c = Mix(c, Rgb(0x161331), Skyline(front, p, 2f));
            c = Mix(c, warm, Mix(0.14f, 0.34f, s) * Window(front, p, 5052, 0.24f));
            c = ApplyAll(c, lights, p, Mix(0.5f, 1f, s));
            return Rgba.Opaque(Vignette(c, x, y, 0.2f));
        });
    }

    /// <summary>Paper clouds: lumps of circles cut flat at their base line.</summary>
    private static float CloudDistance((Vector2 C, float R, float Base)[] clouds, Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var (c, r, baseY) in clouds)
        {
            d = MathF.Min(d, MathF.Max(Sdf.Circle(p, c, r), p.Y - baseY));
        }
        return d;
    }

    /// <summary>Lit window of the block under p, on a fixed grid; 0 when dark or outside.</summary>
    private static float Window((float X0, float X1, float Top)[] blocks, Vector2 p, int seed, float lit)
    {
        for (int i = 0; i < blocks.Length; i++)
        {
            var (x0, x1, top) = blocks[i];
            if (p.X < x0 || p.X >= x1 || p.Y < top + 12)
            {
                continue;
            }
            int cols = (int)((x1 - x0 - 16) / 24);
            if (cols < 1)
            {
                return 0;
            }
            float left = x0 + (x1 - x0 - cols * 24) / 2;
            int cx = (int)MathF.Floor((p.X - left) / 24);
            int cy = (int)MathF.Floor((p.Y - top - 12) / 34);
            if (cx < 0 || cx >= cols || Rng.Hash(cx, cy, seed + i * 977) > lit)
            {
                return 0;
            }
            var centre = new Vector2(left + cx * 24 + 12, top + 12 + cy * 34 + 17);
            float d = Sdf.RoundBox(p, centre, new Vector2(5, 7), 1.5f);
            float glow = 0.55f + 0.45f * Rng.Hash(cx, cy, seed + i * 977 + 1);
            return glow * (0.8f * Cover(d) + 0.2f * Soft(d, 5));
        }
        return 0;
    }

    private static (float X0, float X1, float Top)[] Skyline(Rng rng, float minTop, float maxTop, float minW, float maxW)
    {
        var list = new List<(float, float, float)>();
        float x = rng.Range(-60, 0);
        while (x < W)
        {
            float w = rng.Range(minW, maxW);
            list.Add((x, x + w, rng.Range(minTop, maxTop)));
            x += w + rng.Range(0, 14);
        }
        return [.. list];
    }

    private static float Skyline((float X0, float X1, float Top)[] blocks, Vector2 p, float soft)
    {
        float d = float.MaxValue;
        foreach (var (x0, x1, top) in blocks)
        {
            var c = new Vector2((x0 + x1) / 2, (top + 2400) / 2);
            d = MathF.Min(d, Sdf.RoundBox(p, c, new Vector2((x1 - x0) / 2, (2400 - top) / 2), 3));
        }
        return Soft(d, soft);
    }

    private static Picture Paper()
    {
        var rng = new Rng(606);
        var layers = new (Func<float, float> Edge, Vector3 Col)[]
        {
            (Ridge(rng, 900, 46, 3, 380, 900), Rgb(0x9C9A88)),
            (Ridge(rng, 1060, 50, 3, 340, 900), Rgb(0xA88E78)),
            (Ridge(rng, 1210, 46, 3, 360, 1000), Rgb(0x8E9683)),
            (Ridge(rng, 1360, 40, 3, 420, 1100), Rgb(0x768479)),
            (Ridge(rng, 1520, 28, 2, 600, 1400), Rgb(0x626E68)),
        };
        Vector2 sun = new(300, 560);
        var clouds = new (Vector2 C, float R, float Base)[]
        {
            (new(720, 420), 44, 455), (new(780, 400), 58, 455), (new(850, 428), 40, 455),
            (new(190, 760), 34, 790), (new(240, 742), 46, 790), (new(296, 766), 30, 790),
        };

        return Picture.Render(W, H, (x, y) =>
        {
            var p = new Vector2(x, y);
            Vector3 c = Ramp(y / H, (0.00f, Rgb(0x6E7C84)), (0.45f, Rgb(0x8C9392)));
            float sdSun = Sdf.Circle(p, sun, 92);
            float cd = CloudDistance(clouds, p);
            float cast = MathF.Max(Soft(Sdf.Circle(p, sun + new Vector2(5, 9), 92), 12), Soft(CloudDistance(clouds, p - new Vector2(5, 9)), 12));
            c *= 1 - 0.15f * cast;
            c = Mix(c, Rgb(0xB09F8B), Cover(sdSun));
            c = Mix(c, Rgb(0xA9B0AE), Cover(cd));

            foreach (var (edge, col) in layers)
            {
                float e = edge(x);
                float above = e - y;
                if (above > 0)
                {
                    c *= 1 - 0.20f * Soft(above - 6, 12);
                }
                else
                {
                    Vector3 lc = col * (1 + 0.05f * Soft(-above - 2, 2));
                    lc *= 1 - 0.06f * Smooth(e, e + 300, y);
                    c = Mix(c, lc, Cover(above));
                }
            }

            float mottle = Noise.Fbm(x / 60f, y / 60f, 611, 3) - 0.5f;
            float grain = Noise.Value(x / 2.2f, y / 2.2f, 612) - 0.5f;
            c *= 1 + mottle * 0.03f + grain * 0.014f;
            return Rgba.Opaque(Vignette(c, x, y, 0.16f));
        });
    }
}
