using System.Text.Json;
using Vialora.Ads.Network;
using Vialora.Scenes;

namespace Vialora.Ads;

/// <summary>The ad placement policy and the ad network component, with the dump's <c>ads</c> and <c>adState</c>.</summary>
public sealed class AdsScenePart : IScenePart
{
    public void Build(SceneContext scene)
    {
        var network = scene.Managers.AddComponent<GoogleAdsManager>();
        var manager = scene.Managers.AddComponent(new VX_AdManager { googleAdsManager = network, canvasRect = scene.Canvas.RectTransform });
        var engine = scene.Engine;
        engine.StateSections.Add(new StateSection(network.Traffic.Write));
        engine.StateSections.Add(new StateSection(w => WriteState(w, manager, engine.Services.AdNetwork as TestAdNetwork)));
    }

    private static void WriteState(Utf8JsonWriter w, VX_AdManager manager, TestAdNetwork? network)
    {
        var adapter = manager.googleAdsManager?.googleAds;
        w.WriteStartObject("adState");
        w.WriteBoolean("initialized", adapter?.isInitialized ?? false);
        w.WriteNumber("adapterState", adapter?.adapterState ?? 0);
        w.WriteBoolean("bannerLoaded", adapter?.isbannerLoaded ?? false);
        w.WriteBoolean("bannerShown", adapter?.isShowOnLoaded ?? false);
        w.WriteBoolean("interstitialLoaded", adapter?.isInterstitialLoaded ?? false);
        w.WriteBoolean("videoLoaded", manager.IsRewardedVideoLoaded());
        w.WriteString("showing", network?.Showing ?? "none");
        w.WriteBoolean("justShowInters", manager.justShowInters);
        w.WriteBoolean("loseFocusFromOpenAds", manager.loseFocusFromOpenAds);
        w.WriteNumber("timeStamp", Math.Round(manager.timeStamp, 3));
        w.WriteNumber("bottomAdsY", manager.bottomAds is { } b ? Math.Round(b.AnchoredPosition.Y, 2) : VX_AdManager.NoBannerY);
        w.WriteEndObject();
    }
}
