using Vialora.Mastery;
using Vialora.Platform.Scene;

namespace Vialora.Play;

public sealed partial class GameController
{
    /// <summary>The level list's panel, for the keys (it is a popup like the others); null until built.</summary>
    public SceneObject? PopupLevelList;

    /// <summary>Raised as a pour is started by a tap or a drag (in the frame of the tap); undone pours were pours too.</summary>
    public event Action? PourStarted;

    /// <summary>A board played beside the progression (a replay, the daily puzzle); null while the current level is played.</summary>
    public IBoardSession? Session { get; private set; }

    private bool _backFromSession;

    /// <summary>
    /// Starts <paramref name="session"/>'s board in place of the current level's. The caller has put the current
    /// level's saved board and history aside: this start clears them, as any new board does.
    /// </summary>
    public void StartSession(IBoardSession session)
    {
        Session = session;
        Win.SetActive(false);
        MoreTube = 0;
        var level = GetLevel();
        if (level != null) StartLevel(level, 0, false);
    }

    /// <summary>Back to the current level, from the saved board and history the caller has just put back.</summary>
    public void EndSession()
    {
        if (Session == null) return;
        Session = null;
        Win.SetActive(false);
        // The supply was put back with the board; a level start from its file would reset it to 5.
        var undos = StoredInt.Read(Engine, "nUndo", 0, MaxUndo, 0);
        // The level goes on where it was: not a new play, no level-start events.
        _backFromSession = true;
        try { StartSavedOrNewLevel(false); }
        finally { _backFromSession = false; }
        UndoCount.Value = undos;
    }
}
