using Vialora.Ads;
using Vialora.Ads.Network;
using Vialora.Platform.Device;
using Vialora.Platform.Services;
using Vialora.Tests.Play;
using Vialora.Tests.Remote;

namespace Vialora.Tests.Ads;

/// <summary>The play screen over the test ad network with a given behaviour, and channels that record their events.</summary>
internal sealed class AdsRun : IDisposable
{
    public static readonly int[][] Board = [[1, 2], [2, 1], []];

    public AdsRun(TestAdsConfig? config = null, int level = 3, int undos = 0)
    {
        Config = config ?? new TestAdsConfig();
        Fixture = new PlayFixture { Services = Build };
        for (var n = 1; n <= 12; n++) Fixture.Level(n, Board);
        Fixture.Store.SetInt("CurrentLevel", level);
        Fixture.Store.SetInt("nUndo", undos);
    }

    public TestAdsConfig Config { get; set; }
    public PlayFixture Fixture { get; }
    public TestAdNetwork Network { get; private set; } = null!;
    public List<GameEvent> Events { get; } = new();
    public List<bool> Pauses { get; } = new();

    private GameServices Build()
    {
        Network = new TestAdNetwork(Config);
        return new GameServices
        {
            AdNetwork = Network,
            Analytics = new RecordingSink(GameEvent.Analytics, Events),
            Social = new RecordingSink(GameEvent.Social, Events),
            Attribution = new RecordingSink(GameEvent.Attribution, Events),
            Device = new DesktopDevice { Reachable = true },
        };
    }

    public AdsRun Start()
    {
        Fixture.Start(1);
        Fixture.Engine.Managers().AddComponent(new PauseProbe(Pauses));
        return this;
    }

    public AdPlacementPolicy Manager => Fixture.Engine.Parts.Get<AdPlacementPolicy>()!;
    public AdNetworkAdapter Adapter => Manager.Network!.CurrentAdapter!;
    public IReadOnlyList<AdTrafficEntry> Traffic => Manager.Network!.Traffic.Entries;

    /// <summary>"format event" lines, or "format event placement" for those with a placement.</summary>
    public IEnumerable<string> Lines(string? format = null) => Traffic
        .Where(t => format == null || t.Format == format)
        .Select(t => t.Placement.Length > 0 ? $"{t.Format} {t.Event} {t.Placement}" : $"{t.Format} {t.Event}");

    public int Count(string format, string ev) => Traffic.Count(t => t.Format == format && t.Event == ev);

    public void Wait(double seconds) => Fixture.Wait(seconds);

    /// <summary>A tap on <paramref name="button"/> and a yes on the card it offers before its video.</summary>
    public bool TapAndAccept(string button) => Fixture.TapButton(button) && Fixture.TapButton("OfferYes");

    public int Undos => Fixture.Game.UndoCount.Value;

    public void Dispose() => Fixture.Dispose();
}

/// <summary>Records the pause notifications the scene gets.</summary>
internal sealed class PauseProbe(List<bool> into) : Platform.Scene.Component
{
    protected internal override void OnApplicationPause(bool paused) => into.Add(paused);
}

internal static class EngineExtensions
{
    public static Platform.Scene.SceneObject Managers(this Platform.Engine engine) =>
        engine.Roots[0].Find("Managers") ?? throw new InvalidOperationException("no managers object");
}
