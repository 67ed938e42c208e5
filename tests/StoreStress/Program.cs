using System.Globalization;
using Vialora.Platform.Storage;

// Writes frame after frame into a store until killed (or --frames N), so a test can kill it at any moment
// and check that the store holds whole frames only. The values are recomputed by that test; keep them in step.

if (!TryParse(args, out string dataDir, out long frames))
{
    Console.Error.WriteLine("usage: StoreStress DATA_DIR [--frames N]");
    return 2;
}

using SqliteStore store = SqliteStore.Open(dataDir, Console.Error.WriteLine);
int first = store.GetInt("k0") + 1; // a run on the same folder continues the frames of the last one
for (long done = 0; done < frames; done++)
{
    int n = first + (int)done;
    for (int i = 0; i < 10; i++)
    {
        store.SetInt($"k{i}", n);
        store.SetString($"s{i}", $"frame {n}");
    }
    store.SetString("big", Big(n));
    store.Commit();
    Console.Out.WriteLine($"committed {n}");
    Console.Out.Flush();
}
return 0;

// A few KB, growing each frame and wrapping every 32 frames.
static string Big(int n) => $"frame {n} " + new string('#', 2048 + n % 32 * 64);

static bool TryParse(string[] args, out string dataDir, out long frames)
{
    dataDir = args.Length > 0 ? args[0] : "";
    frames = long.MaxValue;
    return args.Length switch
    {
        1 => true,
        3 => args[1] == "--frames" && long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out frames),
        _ => false,
    };
}
