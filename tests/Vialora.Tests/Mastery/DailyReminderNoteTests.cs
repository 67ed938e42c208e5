using Vialora.Mastery;
using Vialora.Platform.Notifications;
using Vialora.Platform.Storage;
using Vialora.Platform.Timing;
using Vialora.Tests.Notifications;

namespace Vialora.Tests.Mastery;

/// <summary>A reminder posted on a day whose daily puzzle is still to do says so, to a player of the daily puzzle.</summary>
public class DailyReminderNoteTests
{
    public static TheoryData<string?, int, string> Cases => new()
    {
        // last daily won, its streak, what a reminder posted on 2030-12-26 reads
        { null, 0, "Come back" },
        { "2030-12-26", 4, "Come back" },
        { "2030-12-25", 4, "Come back\n" + DailyReminderNote.Note + " Keep your 4-day streak!" },
        { "2030-12-20", 2, "Come back\n" + DailyReminderNote.Note },
        { "not a date", 2, "Come back" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task TheNoteFollowsTheDayOfThePost(string? lastDone, int streak, string posted)
    {
        var store = new MemoryStore();
        if (lastDone != null) store.SetString(DailyStreak.DoneKey, lastDone);
        store.SetInt(DailyStreak.StreakKey, streak);
        var inner = new RecordingPoster();
        var poster = new DailyReminderNote(inner).Read(store, WallClock.StartingAt(new DateTime(2030, 12, 26, 15, 0, 0)));
        await poster.PostAsync(new Reminder("a", "Vialora", "Come back", "bell", false, DateTimeOffset.UnixEpoch), CancellationToken.None);
        Assert.Equal(posted, Assert.Single(inner.Posted).Content);
    }
}
