using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Play;
using Vialora.Tests.Play;
using Vialora.Ui;

namespace Vialora.Tests.Ui;

/// <summary>Helpers over the real play scene for the screens' tests.</summary>
internal static class Screens
{
    /// <summary>A board of level 5 (no tutorial) with the given tubes, bottom first.</summary>
    public static PlayFixture Board(params int[][] tubes)
    {
        var f = new PlayFixture().Level(5, tubes);
        f.Store.SetInt("CurrentLevel", 4);
        f.Store.SetInt("UserClickMoreTubeLv10", 1);
        return f;
    }

    /// <summary>The screens' events of this run on one channel, without the ones the remote and play controllers log.</summary>
    public static List<string> Events(this PlayFixture f, string channel = "analytics") =>
        f.Journal().Where(e => e.Channel == channel && !FromControllers(e.Name)).Select(e => e.Name).ToList();

    /// <summary>Every event of this run on every channel.</summary>
    public static int EventCount(this PlayFixture f) => f.Journal().Count;

    private static IReadOnlyCollection<Platform.Services.GameEvent> Journal(this PlayFixture f) => f.Engine.Services.Journal.Events;

    private static bool FromControllers(string name) =>
        name is "app_loading" or "play_level" or "play_each_session" or "LaunchApp" || name.StartsWith("game_scene_play_", StringComparison.Ordinal);

    public static Vector2 Anchored(SceneObject? o) => o!.RectTransform.AnchoredPosition;

    /// <summary>Taps a button and fails the test when there is none to tap.</summary>
    public static void Tap(this PlayFixture f, string name) => Assert.True(f.TapButton(name), $"no active button {name} took the tap");

    public static GameController Game(this PlayFixture f) => f.Game;
}
