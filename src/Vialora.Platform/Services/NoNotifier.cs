namespace Vialora.Platform.Services;

/// <summary>Keeps what was scheduled in memory and posts nothing.</summary>
public sealed class NoNotifier : INotifier
{
    public List<LocalNotification> Scheduled { get; } = new();

    public void Schedule(LocalNotification notification) => Scheduled.Add(notification);

    public void CancelAll() => Scheduled.Clear();
}
