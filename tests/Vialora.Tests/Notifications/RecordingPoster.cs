using Vialora.Platform.Notifications;

namespace Vialora.Tests.Notifications;

/// <summary>A poster that records what it was given, or fails as told.</summary>
internal sealed class RecordingPoster : IReminderPoster
{
    private readonly List<Reminder> _posted = new();

    public string Name => "the test";

    /// <summary>When set, every post fails with this message.</summary>
    public string? Fail { get; set; }

    public IReadOnlyList<Reminder> Posted
    {
        get { lock (_posted) return _posted.ToList(); }
    }

    public Task PostAsync(Reminder reminder, CancellationToken cancel)
    {
        if (Fail != null) return Task.FromException(new NotificationServiceException(Fail));
        lock (_posted) _posted.Add(reminder);
        return Task.CompletedTask;
    }
}
