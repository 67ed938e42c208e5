using System.Globalization;
using System.Numerics;
using Vialora.Platform;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using static Vialora.Scenes.SceneKit;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Ads.Network;

/// <summary>
/// What the test network shows, as scene objects over the game: the banner strip at the bottom, the interstitial
/// card and the rewarded video. Each view is a root of its own, moved to the top of the drawing order when shown;
/// a full-screen view's backdrop takes every tap, so the game gets none while it is up. Main thread.
/// </summary>
internal sealed class TestAdViews
{
    private static readonly Color Accent = Color.FromHex(0x5B4BC4);
    private static readonly Color Paper = Color.FromHex(0xFFF8EC);
    private static readonly Color Ink = Color.FromHex(0x2A2340);

    private readonly Engine _engine;
    private readonly TestAdNetwork _network;
    private SceneObject? _bannerRoot, _strip;
    private Text? _bannerText;
    private TestBannerAd? _banner;

    private SceneObject? _screenRoot, _card, _video, _close;
    private Text? _countdown, _rewardText;
    private RectTransform? _bar, _ball;
    private TestFullScreenAd? _shown;

    public TestAdViews(Engine engine, TestAdNetwork network)
    {
        _engine = engine;
        _network = network;
    }

    private SceneObject Root(string name)
    {
        var root = new SceneObject(_engine, name);
        root.RectTransform.Pivot = Vector2.Zero;
        root.RectTransform.SizeDelta = new Vector2(Canvas.Width, Canvas.Height);
        return root;
    }

    private void ToTop(SceneObject root)
    {
        var roots = _engine.Roots;
        if (roots.Count > 0 && roots[^1] == root) return;
        roots.Remove(root);
        roots.Add(root);
    }

    // ---- Banner ----

    public void ShowBanner(TestBannerAd banner)
    {
        if (_bannerRoot == null) BuildBanner();
        _banner = banner;
        // Screen pixels to canvas units: the canvas fills the screen's height.
        LayOutStrip();
        _bannerText!.Value = string.Create(CultureInfo.InvariantCulture, $"Test banner  {banner.Size.Width} x {banner.Size.Height}");
        _bannerRoot!.SetActive(true);
        ToTop(_bannerRoot);
        if (_screenRoot is { ActiveSelf: true }) ToTop(_screenRoot);
    }

    public void HideBanner(TestBannerAd banner)
    {
        if (_banner != banner) return;
        _banner = null;
        _bannerRoot?.SetActive(false);
    }

    private void BuildBanner()
    {
        _bannerRoot = Root("AdBanner");
        // A banner keeps its height in pixels: on a canvas of another shape the strip, and the bar riding on it, move.
        _bannerRoot.AddComponent(new ShapeWatch
        {
            Changed = () =>
            {
                if (_banner == null) return;
                LayOutStrip();
                _engine.Parts.Get<AdPlacementPolicy>()?.UpdateBottomAdsView();
            },
        });
        _strip = Node("Strip", _bannerRoot, Vector2.Zero, new Vector2(Canvas.Width, 150), Vector2.Zero);
        // Taps on the banner stay on the banner.
        Picture(_strip, null, Paper, raycast: true);
        Picture(Node("Edge", _strip, Vector2.Zero, new Vector2(Canvas.Width, 6), Vector2.Zero), null, Accent);
        var badge = Node("Badge", _strip, Vector2.Zero, new Vector2(96, 56));
        badge.AddComponent(new Image { Color = Color.FromHex(0xFFC83D), CornerRadius = 12, RaycastTarget = false });
        Label(Node("Ad", badge, Vector2.Zero, new Vector2(96, 56)), "AD", 34, Ink);
        _bannerText = Label(Node("Text", _strip, Vector2.Zero, new Vector2(700, 100)), "", 40, Ink);
        var open = Node("Open", _strip, Vector2.Zero, new Vector2(170, 70));
        open.AddComponent(new Image { Color = Accent, CornerRadius = 35, RaycastTarget = false });
        Label(Node("Label", open, Vector2.Zero, new Vector2(170, 70)), "OPEN", 34);
    }

    // The strip spans the canvas the window shows, on its bottom (or top) edge; its contents follow its height.
    private void LayOutStrip()
    {
        var strip = _strip!;
        var shape = _engine.Screen.Shape;
        // Screen pixels to canvas units: the canvas fills the screen's height.
        var height = _banner!.HeightInPixels * shape.Height / Math.Max(1, _engine.Screen.Height);
        strip.RectTransform.LocalPosition = new Vector3(shape.Left, _banner.Position == Platform.Services.AdPosition.Top ? shape.Top - height : shape.Bottom, 0);
        strip.RectTransform.SizeDelta = new Vector2(shape.Width, height);
        strip.Find("Edge")!.RectTransform.SizeDelta = new Vector2(shape.Width, 6);
        var mid = height / 2;
        // Taller in canvas units on a tall canvas, but no wider: the words would run into the button.
        var scale = Math.Clamp(MathF.Min(height / 150f, shape.Width / Canvas.Width), 0.3f, 1.6f);
        strip.Find("Edge")!.RectTransform.LocalPosition = new Vector3(0, height - 6, 0);
        Place(strip.Find("Badge")!, 80, mid, scale);
        Place(strip.Find("Text")!, shape.Width / 2, mid, scale);
        Place(strip.Find("Open")!, shape.Width - 120, mid, scale);
    }

    /// <summary>Calls <see cref="Changed"/> in the first frame the window shows a canvas of another shape.</summary>
    private sealed class ShapeWatch : Component
    {
        public Action? Changed;
        private CanvasShape _seen = CanvasShape.Portrait;

        protected override void Update()
        {
            var shape = Engine.Screen.Shape;
            if (shape == _seen) return;
            _seen = shape;
            Changed?.Invoke();
        }
    }

    private static void Place(SceneObject o, float x, float y, float scale)
    {
        o.RectTransform.LocalPosition = new Vector3(x, y, 0);
        o.RectTransform.LocalScale = new Vector3(scale, scale, 1);
    }

    // ---- Full-screen ads ----

    public void ShowFullScreen(TestFullScreenAd ad)
    {
        if (_screenRoot == null) BuildScreen();
        _shown = ad;
        var video = ad is TestRewardedAd;
        _card!.SetActive(!video);
        _video!.SetActive(video);
        _close!.SetActive(video);
        _countdown!.GameObject.SetActive(!video);
        _screenRoot!.SetActive(true);
        ToTop(_screenRoot);
        Tick(_network.Now);
    }

    public void HideFullScreen(TestFullScreenAd ad)
    {
        if (_shown != ad) return;
        _shown = null;
        _screenRoot?.SetActive(false);
    }

    /// <summary>The close button's tap: closes what is up.</summary>
    private void OnClose() => _shown?.Close();

    public void Tick(double now)
    {
        if (_shown == null) return;
        var elapsed = now - _shown.ShownAt;
        if (_shown is TestRewardedAd video)
        {
            var p = video.Progress(now);
            _bar!.SizeDelta = new Vector2(880 * p, 28);
            var left = Math.Max(0, (int)Math.Ceiling(_network.Config.RewardSeconds - elapsed));
            _rewardText!.Value = video.Earned ? "Reward earned!" : string.Create(CultureInfo.InvariantCulture, $"Reward in {left} s");
            // Something moves in the "video": a ball bouncing across it.
            var t = (float)elapsed;
            var x = MathF.Sin(t * 1.7f) * 380f;
            var y = MathF.Abs(MathF.Sin(t * 3.1f)) * 260f - 150f;
            _ball!.LocalPosition = new Vector3(x, y, 0);
            return;
        }
        var wait = _network.Config.CloseAfter - elapsed;
        var ready = wait <= 0;
        _close!.SetActive(ready);
        _countdown!.GameObject.SetActive(!ready);
        if (!ready) _countdown.Value = Math.Ceiling(wait).ToString(CultureInfo.InvariantCulture);
    }

    private void BuildScreen()
    {
        _screenRoot = Root("AdScreen");
        // The backdrop takes every tap that is not on the close button.
        Picture(FullScreen("Backdrop", _screenRoot), null, new Color(0.03f, 0.03f, 0.07f, 0.93f), raycast: true);

        _card = Node("Card", _screenRoot, new Vector2(540, 960), new Vector2(900, 1360));
        _card.AddComponent(new Image { Color = Paper, CornerRadius = 48, RaycastTarget = false });
        var head = Node("Head", _card, new Vector2(0, 560), new Vector2(900, 240));
        head.AddComponent(new Image { Color = Accent, CornerRadius = 48, RaycastTarget = false });
        Label(Node("Title", head, new Vector2(0, 10), new Vector2(800, 120)), "TEST AD", 72, shadow: true);
        Label(Node("Kind", _card, new Vector2(0, 330), new Vector2(800, 80)), "Interstitial", 52, Ink);
        Color[] dots = [Color.FromHex(0xFF5A5F), Color.FromHex(0xFFC83D), Color.FromHex(0x43A047), Color.FromHex(0x3D8BFF)];
        var circle = _engine.Resources.LoadPicture("UI/circle");
        for (var i = 0; i < dots.Length; i++)
            Picture(Node("Dot" + i, _card, new Vector2(-270 + 180 * i, 90), new Vector2(140, 140)), circle, dots[i]);
        Label(Node("Line1", _card, new Vector2(0, -130), new Vector2(820, 70)), "Vialora test network", 46, Ink);
        Label(Node("Line2", _card, new Vector2(0, -210), new Vector2(820, 70)), "Nothing is sold here.", 40, Color.FromHex(0x6B6480));
        var cta = Node("Install", _card, new Vector2(0, -460), new Vector2(560, 140));
        cta.AddComponent(new Image { Color = Color.FromHex(0x4CAF50), CornerRadius = 70, RaycastTarget = false });
        Label(Node("Label", cta, Vector2.Zero, new Vector2(520, 120)), "PLAY NOW", 56, shadow: true);
        _countdown = Label(Node("Countdown", _screenRoot, new Vector2(930, 1760), new Vector2(110, 110)), "1", 52, Color.White, shadow: true);

        _video = Node("Video", _screenRoot, new Vector2(540, 960), new Vector2(1000, 1200));
        var screen = Node("Picture", _video, new Vector2(0, 160), new Vector2(1000, 640));
        screen.AddComponent(new Image { Color = Color.FromHex(0x1E2A5A), CornerRadius = 28, RaycastTarget = false });
        var ball = Node("Ball", screen, Vector2.Zero, new Vector2(120, 120));
        Picture(ball, circle, Color.FromHex(0xFFC83D));
        _ball = ball.RectTransform;
        Label(Node("Title", _video, new Vector2(0, 560), new Vector2(900, 90)), "Rewarded video", 56, Color.White, shadow: true);
        var track = Node("Track", _video, new Vector2(0, -260), new Vector2(900, 40));
        track.AddComponent(new Image { Color = new Color(1, 1, 1, 0.18f), CornerRadius = 20, RaycastTarget = false });
        var bar = Node("Bar", track, new Vector2(-440, 0), new Vector2(0, 28), new Vector2(0, 0.5f));
        bar.AddComponent(new Image { Color = Color.FromHex(0x4CAF50), CornerRadius = 14, RaycastTarget = false });
        _bar = bar.RectTransform;
        _rewardText = Label(Node("Reward", _video, new Vector2(0, -360), new Vector2(900, 90)), "", 52, Color.White, shadow: true);

        _close = Node("AdClose", _screenRoot, new Vector2(930, 1760), new Vector2(120, 120));
        var face = Picture(_close, _engine.Resources.LoadPicture("UI/button_round"), raycast: true);
        Label(Node("X", _close, new Vector2(0, 2), new Vector2(120, 120)), "X", 60, Ink);
        ButtonOn(_close, face, OnClose);
    }
}
