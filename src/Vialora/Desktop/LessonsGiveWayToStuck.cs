using Vialora.Platform.Scene;

namespace Vialora.Desktop;

/// <summary>
/// While the stuck message shows, the tutorial's lessons of levels 1 and 2 (their cards and the hand) are hidden:
/// a lesson about the next pour cannot be followed on a board with no way out, and its card sits where the message
/// does. The lessons' tap targets stay, so the tutorial goes on as before once an undo or a retry leads out.
/// Main thread only.
/// </summary>
public sealed class LessonsGiveWayToStuck : Component
{
    public HintController Hints = null!;
    public List<SceneObject> Lessons = new();

    // After the hint's Update, so the message and a lesson never share a drawn frame.
    protected override void LateUpdate()
    {
        var show = !Hints.StuckShown;
        foreach (var lesson in Lessons)
            if (lesson.ActiveSelf != show) lesson.SetActive(show);
    }
}
