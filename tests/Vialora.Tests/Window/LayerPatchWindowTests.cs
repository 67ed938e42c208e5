using System.Globalization;
using Vialora.Tests.Automation;
using static Vialora.Tests.Window.WindowedRun;

namespace Vialora.Tests.Window;

/// <summary>
/// While tubes pour, the layer cache draws its texture again only where draws joined it, left it or changed. The
/// frames must come out exactly as with the texture drawn whole every time (VIALORA_LAYER_PATCH=0): a tube left
/// in the texture where it stood, or one that stopped moving and was not put back, shows here.
/// </summary>
[Collection(WindowedCollection.Name)]
public sealed class LayerPatchWindowTests : IDisposable
{
    private readonly ScratchDir _dir = new();

    // Four pours side by side and back (pairs 0-1 .. 6-7), on a board of many still tubes, shot at these frames.
    private static readonly int[] There = [5, 20, 45, 90, 200];
    private static readonly int[] Back = [10, 60, 200];

    [XvfbFact]
    public void Pouring_frames_are_those_of_a_texture_drawn_whole()
    {
        var levels = Directory.CreateDirectory(_dir["levels"]).FullName;
        File.WriteAllText(Path.Combine(levels, "lv_1.json"),
            """{"ids":[0,1,1,1, 0,0,0,0, 0,2,2,2, 0,0,0,0, 0,3,3,3, 0,0,0,0, 0,4,4,4, 0,0,0,0, 5,6,5,6, 6,5,6,5, 7,8,7,8, 8,7,8,7, 0,0,2,1, 0,0,4,3]}""");
        var patched = Shots("patched", levels, patch: true);
        var whole = Shots("whole", levels, patch: false);
        for (var i = 0; i < patched.Count; i++)
        {
            Assert.True(File.Exists(patched[i]) && File.Exists(whole[i]), $"missing shot {patched[i]} or {whole[i]}");
            var differing = Magick("compare", "-metric", "AE", patched[i], whole[i], "null:");
            Assert.True(double.Parse(differing.Split(' ')[0], CultureInfo.InvariantCulture) == 0, $"{differing} pixels differ ({patched[i]}, {whole[i]})");
        }
    }

    private List<string> Shots(string name, string levels, bool patch)
    {
        var shots = new List<string>();
        var script = new List<string> { "wait 0.5" };
        script.AddRange(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }.Select(t => $"tap tube {t}"));
        foreach (var f in There) Shot(f);
        script.AddRange(new[] { 1, 0, 3, 2, 5, 4, 7, 6 }.Select(t => $"tap tube {t}"));
        foreach (var f in Back) Shot(f);
        script.Add("quit");
        var command = WindowedRun.Game(_dir[name + "-data"], _dir.Write(name + ".txt", string.Join('\n', script) + "\n"))
            .Concat(["--levels", levels]).ToArray();
        Run(command, new Dictionary<string, string?>
        {
            // Exact 1/60 s frames, no supersampling, every frame drawn, the cache on: runs compare pixel by pixel.
            ["VIALORA_FIXED_STEP"] = "1",
            ["VIALORA_SUPERSAMPLE"] = "0",
            ["VIALORA_IDLE"] = "0",
            ["VIALORA_LAYER_CACHE"] = "1",
            ["VIALORA_LAYER_PATCH"] = patch ? "1" : "0",
        });
        return shots;

        void Shot(int frames)
        {
            var png = _dir[$"{name}-{shots.Count}.png"];
            shots.Add(png);
            script.Add($"frames {frames}");
            script.Add($"shot {png}");
        }
    }

    public void Dispose() => _dir.Dispose();
}
