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
        w.WriteStartObject("adState");
        w.WriteBoolean("initialized", GoogleAds.isInitialized);
        w.WriteNumber("adapterState", GoogleAds.adapterState);
        w.WriteBoolean("bannerLoaded", GoogleAds.isbannerLoaded);
        w.WriteBoolean("bannerShown", GoogleAds.isShowOnLoaded);
        w.WriteBoolean("interstitialLoaded", GoogleAds.isInterstitialLoaded);
        w.WriteBoolean("videoLoaded", VX_AdManager.IsRewardedVideoLoaded());
        w.WriteString("showing", network?.Showing ?? "none");
        w.WriteBoolean("justShowInters", VX_AdManager.justShowInters);
        w.WriteBoolean("loseFocusFromOpenAds", VX_AdManager.loseFocusFromOpenAds);
        w.WriteNumber("timeStamp", Math.Round(manager.timeStamp, 3));
        w.WriteNumber("bottomAdsY", manager.bottomAds is { } b ? Math.Round(b.AnchoredPosition.Y, 2) : VX_AdManager.NoBannerY);
        w.WriteEndObject();
    }
}
