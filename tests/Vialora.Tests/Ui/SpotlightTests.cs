/*
 * Plays the level at index 9 with a banner that loads at once, loads late or never fills, and
 * checks that the tutorial follows the extra-tube button as the bar moves. The theory starts one
 * AdsRun per configuration and steps it by quarter seconds, passing each moment to Check. Check
 * reads live positions from the scene and compares boxes that WorldBox builds in world space.
 * Sampling goes on after the button is tapped, but from then on only the spotlight's position
 * counts.
 */
using System.Numerics;
using Vialora.Ads.Network;
using Vialora.Platform.Scene;
using Vialora.Tests.Ads;
using Vialora.Ui;

namespace Vialora.Tests.Ui;

/// <summary>Level 10's spotlight, hand and caption over the ad network's banner, which lifts the bar when it loads.</summary>
public class SpotlightTests
{
    public static TheoryData<string, TestAdsConfig> Banners => new()
    {
        { "a banner", new TestAdsConfig() },
        { "no banner", new TestAdsConfig { FillBanner = 0 } },
        { "a banner that loads late", new TestAdsConfig { Latency = 3 } },
    };

    /// <summary>
    /// Transforms all four corners and takes the extremes, so a rotated or scaled rectangle still
    /// gets an upright box that encloses it.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldBox(RectTransform rt)
    {
        var (min, size) = rt.LocalRect;
        var m = rt.WorldMatrix;
        Vector2[] corners = [min, min + size, min with { X = min.X + size.X }, min with { Y = min.Y + size.Y }];
        var world = corners.Select(c => Vector2.Transform(c, m)).ToList();
        return (new Vector2(world.Min(p => p.X), world.Min(p => p.Y)), new Vector2(world.Max(p => p.X), world.Max(p => p.Y)));
    }

    /// <summary>
    /// With closing set, the check ends after the mask, because the tap on the button dismisses the
    /// hand and caption.
    /// </summary>
    private static void Check(AdsRun run, string what, bool closing)
    {
        var t = run.Fixture.Engine.Parts.Get<PopupTutorial>()!;
        var game = run.Fixture.Game;
        var button = game.AdsButton.GameObject.RectTransform;
        var at = new Vector2(button.Position.X, button.Position.Y);
        var mask = t.Mask!.Transform.Position;
        Assert.True(Vector2.Distance(at, new Vector2(mask.X, mask.Y)) < 0.01f, $"{what}: the spotlight at {mask}, the button at {at}");
        if (closing) return;
        var buttonBox = WorldBox(button);
        // The hand is judged only while it shows; the caption below is checked in every sample
        // before the tap.
        if (t.HandLv10!.ActiveInHierarchy)
        {
            var hand = WorldBox(t.HandLv10.RectTransform);
            // Whole on screen, over the button, and no lower than its middle at the deepest of the tap.
            Assert.True(hand.Min.Y >= at.Y && hand.Max.Y <= Canvas.Height, $"{what}: the hand spans {hand.Min.Y}..{hand.Max.Y}, the button {buttonBox.Min.Y}..{buttonBox.Max.Y}");
            Assert.InRange((hand.Min.X + hand.Max.X) / 2, buttonBox.Min.X, buttonBox.Max.X);
        }
        var caption = WorldBox(t.Caption!.GameObject.RectTransform);
        Assert.True(caption.Min.Y >= buttonBox.Max.Y && caption.Max.Y <= Canvas.Height, $"{what}: the caption at {caption.Min.Y}..{caption.Max.Y}");
        // The tube's extents shrink with its parent: at a scale of 0.5, a tube centred at 500
        // spans 369 to 637, so the caption must end by 369 or start from 637.
        var scale = game.TubeParent.LocalScale.Y;
        foreach (var slot in game.GridLayoutGroup.GameObject.Children.Where(s => s.ActiveSelf))
        {
            var y = slot.Transform.Position.Y;
            // The glass of a tube at rest: its lip 274 over its centre, its bottom 262 under.
            var clear = caption.Min.Y >= y + 274 * scale || caption.Max.Y <= y - 262 * scale;
            Assert.True(clear, $"{what}: the caption at {caption.Min.Y}..{caption.Max.Y} crosses a tube at {y - 262 * scale}..{y + 274 * scale}");
        }
    }

    [Theory]
    [MemberData(nameof(Banners))]
    public void The_spotlight_and_the_hand_stay_on_the_extra_tube_button_wherever_the_bar_is(string what, TestAdsConfig config)
    {
        using var run = new AdsRun(config, level: 9);
        run.Fixture.File(10, File.ReadAllText(Path.Combine(Tests.Play.PlayFixture.Assets, "VialoraLevels", "lv_10.json")));
        run.Start();
        // Button heights over 24 samples, or six seconds. The last must exceed the first by more
        // than 100 exactly when the banner fills, so the run without one also proves that the bar
        // stays down.
        var bar = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            run.Wait(0.25);
            bar.Add(run.Fixture.Game.AdsButton.Transform.Position.Y);
            Check(run, $"{what} at {run.Fixture.Engine.Clock.UnscaledTime:0.00} s", closing: false);
        }
        // The banners that fill lift the bar meanwhile.
        Assert.Equal(config.FillBanner > 0, bar[^1] > bar[0] + 100);
        Assert.True(run.Fixture.TapButton("MoreTube"));
        for (var i = 0; i < 12; i++)
        {
            run.Wait(0.25);
            Check(run, $"{what}, opening, at {run.Fixture.Engine.Clock.UnscaledTime:0.00} s", closing: true);
        }
    }
}
