using Vialora.Ads;
using Vialora.Platform;
using Vialora.Remote;
using Vialora.Tube;
using Vialora.Ui;

namespace Vialora.Play;

public sealed partial class GameController
{
    /// <summary>A tap whose turn has come: select, deselect or ask for a pour.</summary>
    private void ActOnTap(TubeView tube)
    {
        _lastTapTube = tube;
        _lastTapOutcome = TapOutcome.Other;
        if (From != null && From.Busy && From.FillSourceCount > 0) return;
        if (From == null)
        {
            if (tube.Waters.Count == 0)
            {
                Engine.Logger.Log("this tube is empty");
                UpdateCurrent();
                return;
            }
            if (tube.IsBeingPoured) return;
            From = tube;
            _lastTapOutcome = TapOutcome.Selected;
            UpdateCurrent();
            return;
        }
        if (tube == From)
        {
            From = null;
            _lastTapOutcome = TapOutcome.Deselected;
            UpdateCurrent();
            return;
        }
        TryToPour(tube);
    }

    public void TryToPour(TubeView pourTo)
    {
        var source = From!;
        if (IsPlacing)
        {
            Refuse("the board is being laid out; pour refused");
            return;
        }
        // An undo may have emptied the selected tube after it was picked.
        if (source.Waters.Count == 0)
        {
            Refuse("this tube is empty");
            return;
        }
        if (pourTo.CalculateCount >= 4)
        {
            Refuse("target is full");
            return;
        }
        var top = source.Waters[^1];
        if (pourTo.Waters.Count > 0 && pourTo.Waters[^1] != top)
        {
            Refuse("color is not match");
            return;
        }
        if (pourTo.PendingColor > 0 && pourTo.PendingColor != top)
        {
            Refuse(null);
            return;
        }
        source.Pour(pourTo);
        Mastery.LevelAttempt.Poured(Engine.Store);
        PourStarted?.Invoke();
        From = null;
    }

    private void Refuse(string? message)
    {
        From = null;
        UpdateCurrent();
        if (message != null) Engine.Logger.Log(message);
    }

    private void UpdateCurrent()
    {
        foreach (var t in ActiveTubes) t.OnSelect = t == From;
    }

    public void CheckFilled(TubeView tube)
    {
        if (!IsFilled(tube)) return;
        var fx = RentFirework(tube.Transform.Position);
        fx.GetComponent<FireworkBurst>()?.Burst(ColorOf(tube.Waters[0]));
        if (GameSetting.GetSound(Engine)) Engine.Parts.Get<AudioManager>()?.PlaySoundFilled();
        if (GameSetting.GetVibrate(Engine))
        {
            Engine.Logger.Log("vibrate" + new string('.', 37));
            Engine.Device.Vibrate(20);
        }
    }

    public static bool IsFilled(TubeView tube)
    {
        var w = tube.Waters;
        if (w.Count != 4) return false;
        for (var i = 1; i < 4; i++)
            if (w[i] != w[0]) return false;
        return true;
    }

    public bool IsWin()
    {
        foreach (var t in ActiveTubes)
        {
            var n = t.Waters.Count;
            if (n == 0) continue;
            if (!IsFilled(t)) return false;
        }
        SavedLevel = null;
        return true;
    }

    public void CheckWin()
    {
        if (!IsWin()) return;
        _solved = true;
        if (Win.ActiveSelf) return;
        DropKeptTaps("the level is won");
        if (Session is { } session)
        {
            // A board beside the progression: the praise with its score, but no level change; Next hands back to the session.
            PopupTutorial?.GameObject.SetActive(false);
            if (GameSetting.GetSound(Engine)) Engine.Parts.Get<AudioManager>()?.PlaySoundWin();
            Win.SetActive(true);
            Win.GetComponent<WinPraise>()?.PlayAnimation();
            session.Won(MoreTube > 0);
            return;
        }
        if (Engine.Parts.Get<RemoteConfigController>() is { } fb) fb.CountPlayWin++;
        // No tutorial stays over the praise (level 10 can be won without its extra tube); the next start sets its own.
        PopupTutorial?.GameObject.SetActive(false);
        if (CurrentLevel == 1) AttributionEvents.LogEvent(Engine, "Finished_Tutorial");
        if (GameSetting.GetSound(Engine)) Engine.Parts.Get<AudioManager>()?.PlaySoundWin();
        Win.SetActive(true);
        Win.GetComponent<WinPraise>()?.PlayAnimation();
        // Scored before the level moves on, so the best is stored in the same frame as the new level.
        // Level 10's first extra tube is the tutorial's gift: taking it as taught costs no star.
        Engine.Parts.Get<Mastery.StarKeeper>()?.Won(CurrentLevel, MoreTube > (CurrentLevel == 9 ? 1 : 0));
        CurrentLevel += 1;
        // Stored now as Next will set them, so closing the game on the win panel starts the next level the same way.
        MoreTube = 0;
        Engine.Store.SetInt("nUndo", 5);
    }

    public void NextGame()
    {
        if (Session is { } session)
        {
            // No level to move on to: the session brings the current level back (its own ads went with its start).
            Win.SetActive(false);
            session.Leave();
            return;
        }
        CheckAds();
        if (CurrentLevel > 1) Engine.Parts.Get<AdPlacementPolicy>()?.ShowIntertitial(false, null, "NextLevel");
        Win.SetActive(false);
        MoreTube = 0;
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, false, sweep: true);
    }

    /// <summary>Developer control: skip <paramref name="next"/> levels.</summary>
    public void Next(int next)
    {
        CheckAds();
        if (CurrentLevel > 1) Engine.Parts.Get<AdPlacementPolicy>()?.ShowIntertitial(false, null, "NextLevel");
        CurrentLevel += next;
        MoreTube = 0;
        Win.SetActive(false);
        var level = GetLevel();
        if (level != null) StartLevel(level, MoreTube, false);
    }
}
