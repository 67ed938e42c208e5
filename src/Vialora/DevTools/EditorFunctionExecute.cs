using R3;
using Vialora.Platform.Scene;
using Vialora.Platform.Timing;
using Vialora.Platform.Ui;

namespace Vialora.DevTools;

/// <summary>
/// Fires <see cref="MyEvent"/> once, <see cref="InvokeAfter"/> seconds of game time after creation, or when
/// <see cref="Execute"/> is called; then turns its own object off and on, so it and its children re-run their
/// disable and enable handling. Main thread only.
/// </summary>
public sealed class EditorFunctionExecute : Component
{
    private IDisposable? _timer;

    /// <summary>Seconds after creation; 0 or less: only when asked.</summary>
    public int InvokeAfter;
    public ButtonClickedEvent MyEvent = new();

    /// <summary>Times <see cref="MyEvent"/> has fired.</summary>
    public int Executions { get; private set; }

    protected override void Awake()
    {
        if (InvokeAfter <= 0) return;
        _timer = Observable.Timer(TimeSpan.FromSeconds(InvokeAfter), GameObject.Engine.TimeProvider).Subscribe(GameObject.Engine.Logger, _ =>
        {
            _timer = null;
            Execute();
        });
    }

    public void Execute()
    {
        Executions++;
        MyEvent.Invoke(Engine.Logger);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
