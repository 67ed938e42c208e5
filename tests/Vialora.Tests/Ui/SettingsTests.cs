using Vialora.Tube;
using Vialora.Ui;
using static Vialora.Tests.Ui.Screens;

namespace Vialora.Tests.Ui;

public class SettingsTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(5, -2, false, true)]
    public void StoredValuesDecideTheSwitchesAndTheirMarks(int? sound, int? vibrate, bool soundOn, bool vibrateOn)
    {
        var f = Board([1, 2], [2, 1], []);
        if (sound is { } s) f.Store.SetInt("sound", s);
        if (vibrate is { } v) f.Store.SetInt("vibrate", v);
        using var _ = f.Start();
        var settings = f.Engine.Parts.Get<GameSetting>()!;
        Assert.Equal(soundOn, GameSetting.GetSound(f.Engine));
        Assert.Equal(vibrateOn, GameSetting.GetVibrate(f.Engine));
        Assert.Equal(!soundOn, settings.SoundOff!.ActiveSelf);
        Assert.Equal(!vibrateOn, settings.VibrateOff!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1, "Sound_Off")]
    [InlineData(1, 0, "Sound_On")]
    [InlineData(5, 0, "Sound_On")]
    public void SoundSwitchFlipsStoresAndLogs(int stored, int after, string expected)
    {
        using var f = Board([1, 2], [2, 1], []);
        f.Store.SetInt("sound", stored);
        f.Start();
        f.Tap("Setting");
        f.Wait(0.5);
        f.Tap("Sound");
        Assert.Equal(after, f.Store.GetInt("sound"));
        Assert.Equal(expected, f.Events()[^1]);
        Assert.Equal(after != 0, f.Engine.Parts.Get<GameSetting>()!.SoundOff!.ActiveSelf);
    }

    [Fact]
    public void VibrationOnBuzzesOnceAndOffDoesNot()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Setting");
        f.Wait(0.5);
        f.Tap("Vibrate");
        Assert.Equal(1, f.Store.GetInt("vibrate"));
        Assert.Equal(20, Assert.Single(f.Engine.Device.Vibrations).Milliseconds);
        Assert.False(f.Engine.Parts.Get<GameSetting>()!.VibrateOff!.ActiveSelf);
        f.Tap("Vibrate");
        Assert.Equal(0, f.Store.GetInt("vibrate"));
        Assert.Single(f.Engine.Device.Vibrations);
        Assert.Equal(["Vibrate_On", "Vibrate_Off"], f.Events().TakeLast(2));
    }

    [Fact]
    public void WithSoundOffNoCuePlaysButVibrationStillDoes()
    {
        using var f = Board([1, 1], [1, 1]);
        f.Store.SetInt("sound", 1);
        f.Store.SetInt("vibrate", 1);
        f.Start();
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(5);
        Assert.True(f.Game.Win.ActiveSelf);
        Assert.DoesNotContain(f.Engine.Parts.Get<AudioManager>()!.Calls, c => c.Op is "PlaySoundFilled" or "PlaySoundWin" or "StartPouringMusic");
        Assert.Single(f.Engine.Device.Vibrations);
    }

    [Fact]
    public void APourKeepsTheSoundItStartedWith()
    {
        using var f = Board([1, 1], [1], [2, 2, 2, 2]).Start();
        f.TapTube(0);
        f.TapTube(1);
        f.Wait(0.2);
        f.Engine.Parts.Get<GameSetting>()!.OnClickSound();
        f.Wait(4);
        var ops = f.Engine.Parts.Get<AudioManager>()!.Calls.Select(c => c.Op).ToList();
        Assert.Contains("StartPouringMusic", ops);
        Assert.Contains("StopPouringMusic", ops.Skip(ops.IndexOf("StartPouringMusic")));
        Assert.DoesNotContain("PlaySoundWin", ops);
    }

    [Fact]
    public void AnalyticsSwitchStopsTheEvents()
    {
        using var f = Board([1, 2], [2, 1], []).Start();
        f.Tap("Setting");
        f.Wait(0.5);
        f.Tap("Telemetry");
        Assert.Equal(0, f.Store.GetInt("telemetry"));
        Assert.True(f.Engine.Parts.Get<GameSetting>()!.TelemetryOff!.ActiveSelf);
        var before = f.EventCount();
        f.Tap("Sound");
        f.Tap("CloseSetting");
        Assert.Equal(before, f.EventCount());
    }
}
