namespace Vialora.Tests.Tube;

/// <summary>The shipped cues as a player hears them: no clipping, no click at their ends or at the loop's seam, levels matched.</summary>
public sealed class SoundFileTests
{
    private const int Rate = 44100;

    private static string Sound(string name) => Path.Combine(AppContext.BaseDirectory, "assets", "Sounds", name);

    public static TheoryData<string, bool> Cues => new()
    {
        { "pour_loop.wav", true },
        { "filled.wav", false },
        { "win.wav", false },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void A_cue_does_not_clip_and_starts_and_ends_without_a_click(string name, bool loops)
    {
        var x = ReadMono16(Sound(name));

        Assert.True(x.Length > Rate / 4, $"{name}: {x.Length} samples");
        Assert.True(x.Max(MathF.Abs) < 0.9f, $"{name}: peak {x.Max(MathF.Abs)}");
        var step = TypicalStep(x);
        if (loops)
        {
            // The seam is one more step of the wave, no larger than the steps inside it.
            Assert.True(MathF.Abs(x[0] - x[^1]) <= 4 * step, $"{name}: seam jump {MathF.Abs(x[0] - x[^1])}, typical step {step}");
        }
        else
        {
            Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"{name}: first {x[0]}, last {x[^1]}");
        }
    }

    [Fact]
    public void The_cues_are_within_a_few_decibels_of_each_other()
    {
        var levels = Cues.Select(row => (Name: (string)row[0], Db: LoudestDb(ReadMono16(Sound((string)row[0]))))).ToList();

        var spread = levels.Max(l => l.Db) - levels.Min(l => l.Db);
        Assert.True(spread <= 6, string.Join(", ", levels.Select(l => $"{l.Name} {l.Db:F1} dB")));
    }

    // Level of the loudest 100 ms, where the ear judges a short cue.
    private static double LoudestDb(float[] x)
    {
        const int win = Rate / 10;
        var best = 0.0;
        for (var s = 0; s + win <= x.Length; s += win / 2)
        {
            double sum = 0;
            for (var i = s; i < s + win; i++) sum += x[i] * x[i];
            best = Math.Max(best, sum / win);
        }
        return 10 * Math.Log10(best);
    }

    private static float TypicalStep(float[] x)
    {
        var steps = new float[x.Length - 1];
        for (var i = 1; i < x.Length; i++) steps[i - 1] = MathF.Abs(x[i] - x[i - 1]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.95)];
    }

    /// <summary>Samples of a 16-bit PCM mono WAV at 44.1 kHz, as the generator writes them.</summary>
    private static float[] ReadMono16(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        var pos = 12;
        short channels = 0, bits = 0;
        var rate = 0;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var size = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                Assert.Equal((1, Rate, 16), (channels, rate, bits));
                var x = new float[size / 2];
                for (var i = 0; i < x.Length; i++) x[i] = BitConverter.ToInt16(b, pos + 8 + 2 * i) / 32768f;
                return x;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{file}: no data chunk");
    }
}
