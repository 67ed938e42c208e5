using Vialora.Platform.Notifications;
using Vialora.Platform.Storage;

namespace Vialora.Tests.Notifications;

public class ReminderBookTests
{
    private const string Good = """{"id":"a","title":"T","content":"C","icon":"star","silent":false,"due":"2030-12-26T15:00:00Z"}""";

    [Theory]
    [InlineData("", 0, false)]
    [InlineData("garbage", 0, true)]
    [InlineData("{}", 0, true)]
    [InlineData("[" + Good + "]", 1, false)]
    [InlineData("[1, null, {\"title\":\"no due\"}, {\"due\":\"someday\"}, " + Good + "]", 1, true)]
    // A lone surrogate has no string: it threw, so the game could not start and --post-due-reminders aborted.
    [InlineData("[{\"title\":\"\\ud800\",\"due\":\"2030-12-26T15:00:00Z\"}, " + Good + "]", 1, true)]
    [InlineData("[{\"due\":\"\\udc00\"}, " + Good + "]", 1, true)]
    public void A_stored_list_that_does_not_read_keeps_what_reads_and_says_so(string stored, int kept, bool problem)
    {
        var store = new MemoryStore();
        store.SetString(ReminderBook.Key, stored);
        var book = ReminderBook.Load(store);
        Assert.Equal(kept, book.Entries.Count);
        Assert.Equal(problem, book.LoadProblem != null);
    }

    [Fact]
    public void Entries_survive_a_reload_sorted_by_due_time_and_cancelling_leaves_no_key()
    {
        var store = new MemoryStore();
        var book = ReminderBook.Load(store);
        var late = new Reminder("late", "L", "l", "crown", true, new DateTimeOffset(2031, 1, 1, 8, 30, 0, TimeSpan.Zero));
        var early = new Reminder("early", "E", "e", "bell", false, new DateTimeOffset(2030, 12, 26, 15, 0, 0, TimeSpan.Zero));
        book.Add(late);
        book.Add(early);

        var again = ReminderBook.Load(store);
        Assert.Equal([early, late], again.Entries);
        Assert.Equal([early], again.Due(new DateTimeOffset(2030, 12, 26, 15, 0, 0, TimeSpan.Zero)));
        again.Remove(["early"]);
        Assert.Equal([late], ReminderBook.Load(store).Entries);
        again.Clear();
        Assert.False(store.HasKey(ReminderBook.Key));
    }

    [Fact]
    public void No_more_than_the_limit_are_kept_the_latest_due_win()
    {
        var store = new MemoryStore();
        var book = ReminderBook.Load(store);
        var start = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);
        for (var i = 0; i < ReminderBook.MaxEntries + 10; i++)
            book.Add(new Reminder("r" + i, "T", "C", "bell", false, start.AddHours(i)));
        var kept = ReminderBook.Load(store).Entries;
        Assert.Equal(ReminderBook.MaxEntries, kept.Count);
        Assert.Equal("r10", kept[0].Id);
    }
}
