/*
 * Checks that game settings belong to an engine and not to the process. Two bare engines, each
 * with its own store and logger, live at the same time; values are put in one store or set through
 * one engine, and the tests then read both engines, both stores and both logs to see that nothing
 * crossed over.
 */
using Vialora.Platform;
using Vialora.Platform.Logging;
using Vialora.Platform.Resources;
using Vialora.Platform.Storage;
using Vialora.Play;

namespace Vialora.Tests.Play;

/// <summary>The game's stored settings of two engines alive at once: each reads, writes and warns in its own.</summary>
public class SideBySideSettingsTests
{
    /// <summary>
    /// Builds an engine without starting a game. The store is new for each call and the logger
    /// comes from the caller, so a warning can be traced to the engine that gave it.
    /// </summary>
    private static Engine Bare(Logger log) => new(new MemoryStore(), new ResourceStore(PlayFixture.Assets), null, log);

    [Fact]
    public void EachEngineReadsWritesAndWarnsAboutItsOwnSettings()
    {
        var firstLog = new Logger();
        var secondLog = new Logger();
        using var first = Bare(firstLog);
        using var second = Bare(secondLog);
        first.Store.SetInt("CurrentLevel", -5);
        second.Store.SetInt("CurrentLevel", 3);

        // A stored value out of range reads as the first level, and only its own engine hears of it.
        Assert.Equal((0, 3), (first.LevelInPlay, second.LevelInPlay));
        Assert.Contains("stored CurrentLevel -5 is out of range", Assert.Single(firstLog.Snapshot()).Message);
        Assert.Empty(secondLog.Snapshot());

        first.LevelInPlay = 8;
        second.ChosenTubeSkin = 4;
        Assert.Equal((8, 3), (first.Store.GetInt("CurrentLevel"), second.Store.GetInt("CurrentLevel")));
        // Choosing a skin in the second engine must leave the first store without the key at all,
        // not merely with a different value.
        Assert.Equal((false, 4), (first.Store.HasKey("CurrentTube"), second.ChosenTubeSkin));
    }

    [Fact]
    public void The_same_bad_value_is_warned_of_once_in_each_game()
    {
        var firstLog = new Logger();
        var secondLog = new Logger();
        using var first = Bare(firstLog);
        using var second = Bare(secondLog);
        first.Store.SetInt("CurrentLevel", -5);
        second.Store.SetInt("CurrentLevel", -5);

        // Each engine reads the bad value three times; the single log entry expected below shows
        // that repeated reads do not repeat the warning.
        for (var i = 0; i < 3; i++) Assert.Equal((0, 0), (first.LevelInPlay, second.LevelInPlay));
        Assert.Contains("stored CurrentLevel -5 is out of range", Assert.Single(firstLog.Snapshot()).Message);
        Assert.Contains("stored CurrentLevel -5 is out of range", Assert.Single(secondLog.Snapshot()).Message);
    }
}
