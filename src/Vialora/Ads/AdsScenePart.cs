using System.Text.Json;
using Vialora.Ads.Network;
using Vialora.Scenes;

namespace Vialora.Ads;

/// <summary>The ad placement policy and the ad network component, with the dump's <c>ads</c> and <c>adState</c>.</summary>
public sealed class AdsScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        var network = scene.Managers.AddComponent<AdNetworkComponent>();
        var manager = scene.Managers.AddComponent(new AdPlacementPolicy { Network = network, CanvasRect = scene.Canvas.RectTransform });
        var engine = scene.Engine;
        engine.StateSections.Add(new StateSection(network.Traffic.Write));
        engine.StateSections.Add(new StateSection(w => WriteState(w, manager, engine.Services.AdNetwork as TestAdNetwork)));
    }

    private static void WriteState(Utf8JsonWriter w, AdPlacementPolicy manager, TestAdNetwork? network)
    {
        var adapter = manager.Network?.CurrentAdapter;
        w.WriteStartObject("adState");
        w.WriteBoolean("initialized", adapter?.IsInitialized ?? false);
        w.WriteNumber("adapterState", adapter?.AdapterState ?? 0);
        w.WriteBoolean("bannerLoaded", adapter?.IsBannerLoaded ?? false);
        w.WriteBoolean("bannerShown", adapter?.IsShowOnLoaded ?? false);
        w.WriteBoolean("interstitialLoaded", adapter?.InterstitialLoaded ?? false);
        w.WriteBoolean("videoLoaded", manager.IsRewardedVideoLoaded());
        w.WriteString("showing", network?.Showing ?? "none");
        w.WriteBoolean("justShowInters", manager.JustShowInters);
        w.WriteBoolean("loseFocusFromOpenAds", manager.LoseFocusFromOpenAds);
        w.WriteNumber("timeStamp", Math.Round(manager.TimeStamp, 3));
        w.WriteNumber("bottomAdsY", manager.BottomAds is { } b ? Math.Round(b.AnchoredPosition.Y, 2) : AdPlacementPolicy.NoBannerY);
        w.WriteEndObject();
    }
}
