namespace Vialora.Platform.Services;

/// <summary>Local notifications of the game. Main thread.</summary>
public interface INotifier
{
    void Schedule(LocalNotification notification);
    void CancelAll();
}
