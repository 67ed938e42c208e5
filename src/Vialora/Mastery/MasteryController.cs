using System.Globalization;
using Vialora.Ads;
using Vialora.Levels;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;
using Vialora.Platform.Storage;
using Vialora.Platform.Ui;
using Vialora.Play;
using Vialora.Remote;

namespace Vialora.Mastery;

/// <summary>
/// Replays of won levels and the daily puzzle: sets the current level's board aside, runs the other board through the
/// play controller, scores its win, and brings the current level back unchanged. Keeps the statistics the level
/// list shows. Main thread; the date is the services' local wall clock.
/// </summary>
public sealed class MasteryController : Component
{
    /// <summary>The stored count of every pour started, on any board.</summary>
    public const string PoursKey = "PoursMade";

    /// <summary>Solver work for the daily puzzle's par, on a worker; a level's par comes from <see cref="Par"/>.</summary>
    public const int DailyParBudget = ParBook.WorkerBudget;

    // Scene-set references.
    public GameController Game = null!;
    public LevelListPanel List = null!;
    public Text DailyDay = null!;
    public SceneObject DailyCheck = null!;

    private BoardSession? _session;
    private BoardSession? _won;
    // The win panel's Next came for the won board before its score was in: it is left once scored.
    private bool _leaveWhenScored;
    private (DateOnly Date, int Colours, int[] Ids)? _daily;
    // The daily board's par, searched on a worker from the daily's start; null inside: no solution found.
    private (int[] Ids, Task<FewestPours?> Search)? _dailyPar;
    private DateOnly _shownDay;

    private IKeyValueStore Store => Engine.Store;

    /// <summary>The local calendar date of the wall clock.</summary>
    public DateOnly Today => DateOnly.FromDateTime(Services.WallClock.LocalNow);

    /// <summary>The board beside the progression being played: "replay", "daily", or null for the current level.</summary>
    public string? SessionKind => _session?.Daily switch { true => "daily", false => "replay", null => null };

    /// <summary>The level (from 0) being replayed, or -1.</summary>
    public int ReplayLevel => _session is { Daily: false } s ? s.Level : -1;

    /// <summary>Pours made on the board beside the progression since its start (the attempt's count, as a level's).</summary>
    public int SessionPours => _session != null ? LevelAttempt.Pours(Engine.Store) : 0;

    /// <summary>Levels reached so far, the current one included: 1 to the current level + 1.</summary>
    public int Reached => Engine.LevelInPlay + 1;

    protected override void Awake() => Game.PourStarted += OnPour;

    protected override void Update()
    {
        // A daily win waits for its par, searched on a worker, rather than stall the frame.
        if (_won is { } won && (!won.Daily || DailyPar(won) is { IsCompleted: true }))
        {
            _won = null;
            Finish(won);
        }
        var today = Today;
        if (today != _shownDay) RefreshDailyButton();
        if (!List.Shown && CanOpenList())
            foreach (var key in Engine.Input.KeysPressed)
                if (key.Equals("L", StringComparison.OrdinalIgnoreCase))
                {
                    List.Open();
                    break;
                }
    }

    // As the other popups' keys: on the play screen, with no popup, win panel or video offer over it.
    private bool CanOpenList() => Scenes.ScreenSwitch.Shown(Engine) == Scenes.ScreenSwitch.Play && !Game.Win.ActiveSelf
        && Desktop.PopupQuery.Topmost(Game) == null && Game.VideoOffer is not { Shown: true };

    /// <summary>The bar's list button: opens the list, or closes it as its close button does.</summary>
    public void ToggleList()
    {
        if (List.Shown) List.CloseAndReturn();
        else List.Open();
    }

    private void OnPour() => Store.SetInt(PoursKey, Math.Max(0, Store.GetInt(PoursKey)) + 1);

    public void RefreshDailyButton()
    {
        var today = Today;
        _shownDay = today;
        DailyDay.Value = today.Day.ToString(CultureInfo.InvariantCulture);
        DailyCheck.SetActive(DailyStreak.IsDone(Store, today));
    }

    /// <summary>Replays won level <paramref name="level"/> (from 0); the current level's cell goes back to it. False when not reached.</summary>
    public bool StartReplay(int level)
    {
        var current = Engine.LevelInPlay;
        if (level < 0 || level > current) return false;
        if (level == current)
        {
            ReturnToLevel();
            List.Close();
            return true;
        }
        var board = Game.ReadLevel(level);
        var best = LevelResults.BestStars(Engine.Store, level);
        Begin(new BoardSession(this, false, level, default, "REPLAY " + (level + 1), board));
        RemoteConfigController.LogEvent(Engine, "replay_start", EventParam.Of("level_name", level + 1), EventParam.Of("best_stars", best),
            EventParam.Of("current_level", current + 1));
        return true;
    }

    /// <summary>Plays today's daily puzzle (again, once done: its stars may rise, the streak stays).</summary>
    public bool StartDaily()
    {
        if (_session is { Daily: true }) return false;
        var today = Today;
        var ids = DailyIds(today);
        var tubes = LevelIds.Decode(ids);
        var board = new Level(new TubeDescriptor[tubes.Length]);
        for (var i = 0; i < tubes.Length; i++) board.Tubes[i] = new TubeDescriptor(tubes[i]);
        // The date is on the button beside the title.
        Begin(new BoardSession(this, true, -1, today, "DAILY", board));
        DailyPar(_session!);
        RemoteConfigController.LogEvent(Engine, "daily_start", EventParam.Of("date", DailyStreak.Format(today)),
            EventParam.Of("colours", DailyLevel.For(Reached).Colours), EventParam.Of("streak", DailyStreak.Current(Store, today)));
        return true;
    }

    private void Begin(BoardSession session)
    {
        // Set aside before the new board's start clears them; a copy already aside (from another replay) is the level's.
        ScorePending();
        SavedBoardStash.PutAside(Store);
        _session = session;
        List.Result = null;
        // As a retry shows its interstitial, so does a replay.
        Engine.Parts.Get<AdPlacementPolicy>()?.ShowIntertitial(false, null, "Retry");
        Game.StartSession(session);
        List.Close();
    }

    /// <summary>Leaves a board beside the progression for the current level, its board and history as they were.</summary>
    public void ReturnToLevel()
    {
        if (_session == null) return;
        ScorePending();
        _session = null;
        _leaveWhenScored = false;
        SavedBoardStash.Restore(Store);
        Game.EndSession();
    }

    /// <summary>The day's board for the player's level band, bottom first per tube; the same all day for everyone in the band.</summary>
    public int[] DailyIds(DateOnly date)
    {
        var colours = DailyLevel.For(Reached).Colours;
        if (_daily is { } d && d.Date == date && d.Colours == colours) return d.Ids;
        var ids = DailyLevel.Generate(date, Reached);
        _daily = (date, colours, ids);
        return ids;
    }

    private void Won(BoardSession session)
    {
        if (session != _session || session.Done) return;
        session.Done = true;
        // Taken up next frame: the win is found inside a pour's landing, which must end before the board is replaced.
        _won = session;
    }

    // A win is never left unscored: leaving its board first scores it now (a daily's par search may hold this frame).
    private void ScorePending()
    {
        if (_won is not { } won) return;
        _won = null;
        // The caller leaves the board itself.
        _leaveWhenScored = false;
        Finish(won);
    }

    /// <summary>The win panel's Next over a won board: back to the current level, and the list shows the score.</summary>
    private void LeaveWon(BoardSession session)
    {
        if (session != _session) return;
        if (_won == session)
        {
            _leaveWhenScored = true;
            return;
        }
        ReturnToLevel();
        List.Open();
    }

    private void Finish(BoardSession s)
    {
        if (s != _session) return;
        if (s.Daily)
        {
            // Scored as a level is, against the day's own par; it is no numbered level, so no level's best moves.
            var found = DailyPar(s)!.Result;
            var pours = LevelAttempt.Pours(Engine.Store);
            var stars = StarRule.Stars(pours, found?.Pours, s.UsedExtraTube);
            Engine.Parts.Get<StarKeeper>()?.Show(stars, pours, found?.Pours);
            DailyStreak.Win(Store, s.Date, stars);
            var streak = DailyStreak.Current(Store, s.Date);
            Show($"Daily puzzle solved: {StarText(stars)} in {Pours(pours)}{ParText(found?.Pours, found?.Proved ?? false)}. Streak {streak}");
            RemoteConfigController.LogEvent(Engine, "daily_win", EventParam.Of("date", DailyStreak.Format(s.Date)), EventParam.Of("pours", pours),
                EventParam.Of("stars", stars), EventParam.Of("streak", streak));
            RefreshDailyButton();
        }
        else
        {
            // The level's score, best and "level_stars" are the star keeper's, as for a win in the progression; the
            // pours are taken now, before the current level comes back. A par still being searched scores a moment later.
            var level = s.Level;
            if (Engine.Parts.Get<StarKeeper>() is { } keeper)
                keeper.Won(level, s.UsedExtraTube, score => Show(
                    $"Level {level + 1}: {StarText(score.Stars)} in {Pours(score.Pours)}{ParText(score.Par, score.Proved)}{(score.Better ? ", a new best" : "")}"));
        }
        if (_leaveWhenScored) LeaveWon(s);
    }

    private static string ParText(int? par, bool proved) => par is { } p ? $" (par {p}{(proved ? "" : "?")})" : "";

    private void Show(string result)
    {
        Engine.Logger.Log(result);
        List.Result = result;
        if (List.Shown) List.RefreshStats();
    }

    // The daily board's par search, started with the daily; the same board asks the same search.
    private Task<FewestPours?>? DailyPar(BoardSession s)
    {
        if (!s.Daily) return null;
        var ids = DailyIds(s.Date);
        if (_dailyPar is { } known && known.Ids.AsSpan().SequenceEqual(ids)) return known.Search;
        var search = Task.Run(() =>
        {
            try { return FewestPours.Find(LevelIds.Decode(ids), DailyParBudget); }
            catch (ArgumentException) { return (FewestPours?)null; }
        });
        _dailyPar = (ids, search);
        return search;
    }

    public static string StarText(int stars) => new string('\u2605', Math.Clamp(stars, 0, 3)) + new string('\u2606', 3 - Math.Clamp(stars, 0, 3));

    /// <summary>A replay or the daily puzzle, as the play controller runs it.</summary>
    private sealed class BoardSession(MasteryController owner, bool daily, int level, DateOnly date, string title, Level start) : IBoardSession
    {
        public bool Daily { get; } = daily;
        public int Level { get; } = level;
        public DateOnly Date { get; } = date;
        public Level Start { get; } = start;
        public bool Done;
        public bool UsedExtraTube;

        public string Title { get; } = title;

        // Every start of the board (a retry too) counts its pours afresh, as the attempt of a level does.
        public Level Board() => Start.Copy();

        public void Won(bool usedExtraTube)
        {
            UsedExtraTube |= usedExtraTube;
            owner.Won(this);
        }

        public void Leave() => owner.LeaveWon(this);
    }

    private static string Pours(int n) => n == 1 ? "1 pour" : $"{n} pours";
}
