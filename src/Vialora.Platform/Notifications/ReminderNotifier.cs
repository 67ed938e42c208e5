using Vialora.Platform.Services;

namespace Vialora.Platform.Notifications;

/// <summary>
/// The game's notifier: scheduled reminders go into the <see cref="ReminderBook"/> in the store with their due time;
/// while the game runs, due ones are posted by <see cref="IReminderPoster"/> on a worker, one pass at a time, and the
/// result comes back through the main-thread queue. A failure leaves the reminders due, writes one Warning a run and
/// tries again later (30 s, doubling to 10 min). Main thread, except the post itself.
/// </summary>
public sealed class ReminderNotifier : INotifier, IEngineService, IDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(30), LastRetry = TimeSpan.FromMinutes(10);

    private readonly IReminderPoster _poster;
    private readonly CancellationTokenSource _stop = new();
    private Engine? _engine;
    private ReminderBook? _book;
    private bool _warned;
    private double _nextCheck;
    private TimeSpan _retry = FirstRetry;

    public ReminderNotifier(IReminderPoster poster) => _poster = poster;

    /// <summary>Posted in this run (each reminder that reached the desktop).</summary>
    public List<Reminder> Posted { get; } = new();

    /// <summary>Passes that failed in this run.</summary>
    public int Failures { get; private set; }

    /// <summary>The reason of the last failed pass, or null.</summary>
    public string? LastProblem { get; private set; }

    public string PosterName => _poster.Name;

    /// <summary>The reminders kept in the store, earliest first.</summary>
    public IReadOnlyList<Reminder> Pending => _book?.Entries ?? [];

    public void Attach(Engine engine)
    {
        _engine = engine;
        _book = ReminderBook.Load(engine.Store);
        if (_book.LoadProblem is { } problem) engine.Logger.Warning("reminders: " + problem);
    }

    public void Schedule(LocalNotification notification)
    {
        var book = Book();
        var now = _engine!.Services.WallClock.GetUtcNow();
        // Past the calendar's end is never due; it is not kept.
        if (notification.Delay <= TimeSpan.Zero || DateTimeOffset.MaxValue - now < notification.Delay) return;
        book.Add(new Reminder(Guid.NewGuid().ToString("N"), notification.Title, notification.Content, notification.Icon, notification.Silent, now + notification.Delay));
    }
    /// <summary>Cancels what is still to come. A reminder already due has not reached the desktop yet (its post failed
    /// or is about to run): it stays due, as its Warning says, and the next pass posts it.</summary>
    public void CancelAll() => Book().ClearUpcoming(_engine!.Services.WallClock.GetUtcNow());

    public void Tick()
    {
        if (_engine == null || _inFlight != null) return;
        var time = _engine.Clock.UnscaledTime;
        if (time < _nextCheck) return;
        _nextCheck = time + 1;
        var due = Book().Due(_engine.Services.WallClock.GetUtcNow());
        if (due.Count == 0) return;
        StartPass(due);
    }

    private void StartPass(List<Reminder> due)
    {
        var engine = _engine!;
        var pass = DuePass.Of(due);
        var cancel = _stop.Token;
        var post = Task.Run(() => _poster.PostAsync(pass.Shown, cancel), cancel);
        _inFlight = (post, pass);
        post.ContinueWith(t => engine.MainThread.Post(() => EndPass(pass, t)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private (Task Post, DuePass Pass)? _inFlight;

    private void EndPass(DuePass pass, Task post)
    {
        _inFlight = null;
        if (_stop.IsCancellationRequested) return;
        if (post.IsCompletedSuccessfully)
        {
            Delivered(pass);
            if (LastProblem != null) _engine?.Logger.Log("reminders reach the desktop again");
            LastProblem = null;
            _retry = FirstRetry;
            return;
        }
        Failures++;
        var reason = post.Exception?.GetBaseException().Message ?? "the post was cancelled";
        if (!_warned)
        {
            _warned = true;
            _engine?.Logger.Warning($"reminder \"{pass.Shown.Title}\" was not posted: {reason}; it stays due and is tried again later");
        }
        LastProblem = reason;
        _nextCheck = _engine!.Clock.UnscaledTime + _retry.TotalSeconds;
        _retry = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, _retry.Ticks * 2));
    }

    // The pass reached the desktop: its reminders leave the book.
    private void Delivered(DuePass pass)
    {
        Book().Remove(pass.Ids);
        Posted.Add(pass.Shown);
        _engine?.Logger.Log(pass.LogLine(_poster.Name));
    }

    private ReminderBook Book() => _book ?? throw new InvalidOperationException("the notifier is not attached to an engine");

    /// <summary>A post on its way gets a moment to finish, so a reminder shown as the game closes is not shown again.</summary>
    public void Quit()
    {
        if (_inFlight is { } flight && !_stop.IsCancellationRequested)
        {
            try { flight.Post.Wait(QuitWait); }
            catch (AggregateException) { /* Failed: it stays due. */ }
            if (flight.Post.IsCompletedSuccessfully) Delivered(flight.Pass);
        }
        _stop.Cancel();
    }

    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(1);

    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }
}
