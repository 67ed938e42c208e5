using System.Globalization;
using System.Text.Json;
using Vialora.Platform.Storage;

namespace Vialora.Platform.Notifications;

/// <summary>
/// The reminders this app has scheduled, kept in the settings store under <see cref="Key"/> as one JSON array, so a
/// reminder scheduled in one run is still due in the next one (or for <c>--post-due-reminders</c>). Sorted by due time.
/// Main thread; every change is written at once and made durable by the frame's commit.
/// </summary>
public sealed class ReminderBook
{
    public const string Key = "scheduled_reminders";

    /// <summary>More than this many are never kept: past it, those due earliest (the stalest) go.</summary>
    public const int MaxEntries = 512;

    private readonly IKeyValueStore _store;
    private readonly List<Reminder> _entries = new();

    private ReminderBook(IKeyValueStore store) => _store = store;

    /// <summary>What the stored text held that could not be read (null when it was fine).</summary>
    public string? LoadProblem { get; private set; }

    public IReadOnlyList<Reminder> Entries => _entries;

    public static ReminderBook Load(IKeyValueStore store)
    {
        var book = new ReminderBook(store);
        var text = store.GetString(Key);
        if (text.Length == 0) return book;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
            var skipped = 0;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (TryRead(e) is { } r) book._entries.Add(r);
                else skipped++;
            }
            if (skipped > 0) book.LoadProblem = $"{skipped} stored reminders could not be read and were left out";
        }
        catch (JsonException e)
        {
            book.LoadProblem = $"the stored reminders could not be read ({e.Message}); none are kept";
        }
        book.SortAndCap();
        return book;
    }

    // A string that is not Unicode (a lone surrogate) has no text: that entry is left out like any that does not read.
    private static Reminder? TryRead(JsonElement e)
    {
        try { return Read(e); }
        catch (InvalidOperationException) { return null; }
    }

    private static Reminder? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("due", out var due) || due.ValueKind != JsonValueKind.String
            || !DateTimeOffset.TryParse(due.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var dueUtc))
            return null;
        return new Reminder(
            Text(e, "id") is { Length: > 0 } id ? id : Guid.NewGuid().ToString("N"),
            Text(e, "title") ?? "",
            Text(e, "content") ?? "",
            Text(e, "icon") ?? "bell",
            e.TryGetProperty("silent", out var s) && s.ValueKind == JsonValueKind.True,
            dueUtc.ToUniversalTime());
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public void Add(Reminder reminder)
    {
        _entries.Add(reminder);
        SortAndCap();
        Save();
    }

    public void Clear()
    {
        if (_entries.Count == 0 && !_store.HasKey(Key)) return;
        _entries.Clear();
        _store.DeleteKey(Key);
    }

    /// <summary>Takes out every entry not yet due at <paramref name="nowUtc"/>; those due stay.</summary>
    public void ClearUpcoming(DateTimeOffset nowUtc)
    {
        if (_entries.Exists(r => r.DueUtc <= nowUtc))
        {
            if (_entries.RemoveAll(r => r.DueUtc > nowUtc) > 0) Save();
            return;
        }
        Clear();
    }

    /// <summary>The entries due at <paramref name="nowUtc"/>, earliest first.</summary>
    public List<Reminder> Due(DateTimeOffset nowUtc) => _entries.TakeWhile(r => r.DueUtc <= nowUtc).ToList();

    /// <summary>The earliest due time, or null when nothing is kept.</summary>
    public DateTimeOffset? Next => _entries.Count > 0 ? _entries[0].DueUtc : null;

    /// <summary>Takes out the entries with these ids (those that were posted or superseded); gone ones are ignored.</summary>
    public void Remove(IReadOnlyCollection<string> ids)
    {
        if (_entries.RemoveAll(r => ids.Contains(r.Id)) > 0) Save();
    }

    // By due time; beyond the cap the earliest go.
    private void SortAndCap()
    {
        _entries.Sort(static (a, b) => a.DueUtc.CompareTo(b.DueUtc));
        if (_entries.Count > MaxEntries) _entries.RemoveRange(0, _entries.Count - MaxEntries);
    }

    private void Save()
    {
        if (_entries.Count == 0)
        {
            _store.DeleteKey(Key);
            return;
        }
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var r in _entries)
            {
                w.WriteStartObject();
                w.WriteString("id", r.Id);
                w.WriteString("title", r.Title);
                w.WriteString("content", r.Content);
                w.WriteString("icon", r.Icon);
                w.WriteBoolean("silent", r.Silent);
                w.WriteString("due", r.DueUtc.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        _store.SetString(Key, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
