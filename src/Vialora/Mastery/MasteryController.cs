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

    /// <summary>Solver work for a par worked out here (a board without a par of its own); levels need far less.</summary>
    public const int ParBudget = 200_000;

    /// <summary>The par of a level (from 0) where one is known ahead; null: it is worked out here from the board.</summary>
    public static Func<int, (int Pours, bool Proved)?>? ParOf { get; set; }

    // Scene-set references.
    public GameController Game = null!;
    public LevelListPanel List = null!;
    public Text DailyDay = null!;
    public SceneObject DailyCheck = null!;

    private BoardSession? _session;
    private BoardSession? _won;
    private (DateOnly Date, int Colours, int[] Ids)? _daily;
    private DateOnly _shownDay;

    private IKeyValueStore Store => Engine.Store;

    /// <summary>The local calendar date of the wall clock.</summary>
    public DateOnly Today => DateOnly.FromDateTime(Services.WallClock.LocalNow);

    /// <summary>The board beside the progression being played: "replay", "daily", or null for the current level.</summary>
    public string? SessionKind => _session?.Daily switch { true => "daily", false => "replay", null => null };

    /// <summary>The level (from 0) being replayed, or -1.</summary>
    public int ReplayLevel => _session is { Daily: false } s ? s.Level : -1;

    /// <summary>Pours made on the board beside the progression since its start.</summary>
    public int SessionPours => _session?.Pours ?? 0;

    /// <summary>Levels reached so far, the current one included: 1 to the current level + 1.</summary>
    public int Reached => GameController.CurrentLevel + 1;

    protected override void Awake() => Game.PourStarted += OnPour;

    protected override void Update()
    {
        if (_won is { } won)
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
    private bool CanOpenList() => Scenes.ScreenSwitch.Shown == Scenes.ScreenSwitch.Play && !Game.Win.ActiveSelf
        && Desktop.PopupQuery.Topmost(Game) == null && Game.videoOffer is not { Shown: true };

    /// <summary>The bar's list button: opens the list, or closes it as its close button does.</summary>
    public void ToggleList()
    {
        if (List.Shown) List.CloseAndReturn();
        else List.Open();
    }

    private void OnPour()
    {
        Store.SetInt(PoursKey, Math.Max(0, Store.GetInt(PoursKey)) + 1);
        if (_session != null) _session.Pours++;
    }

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
        var current = GameController.CurrentLevel;
        if (level < 0 || level > current) return false;
        if (level == current)
        {
            ReturnToLevel();
            List.Close();
            return true;
        }
        var board = Game.ReadLevel(level);
        var best = LevelResults.BestStars(level);
        Begin(new BoardSession(this, false, level, default, "REPLAY " + (level + 1), board));
        FireBaseController.LogEvent("replay_start", EventParam.Of("level_name", level + 1), EventParam.Of("best_stars", best),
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
        FireBaseController.LogEvent("daily_start", EventParam.Of("date", DailyStreak.Format(today)),
            EventParam.Of("colours", DailyLevel.For(Reached).Colours), EventParam.Of("streak", DailyStreak.Current(Store, today)));
        return true;
    }

    private void Begin(BoardSession session)
    {
        // Set aside before the new board's start clears them; a copy already aside (from another replay) is the level's.
        SavedBoardStash.PutAside(Store);
        _won = null;
        _session = session;
        List.Result = null;
        // As a retry shows its interstitial, so does a replay.
        VX_AdManager.ads?.ShowIntertitial(false, null, "Retry");
        Game.StartSession(session);
        List.Close();
    }

    /// <summary>Leaves a board beside the progression for the current level, its board and history as they were.</summary>
    public void ReturnToLevel()
    {
        if (_session == null) return;
        _session = null;
        _won = null;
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
        List.Open();
    }

    private void Finish(BoardSession s)
    {
        if (s != _session) return;
        var (par, proved) = ParFor(s);
        var stars = Stars(s.Pours, par, s.UsedExtraTube);
        var parText = par is { } p ? $" (par {p}{(proved ? "" : "?")})" : "";
        string result;
        if (s.Daily)
        {
            DailyStreak.Win(Store, s.Date, stars);
            var streak = DailyStreak.Current(Store, s.Date);
            result = $"Daily puzzle solved: {StarText(stars)} in {s.Pours} pours{parText}. Streak {streak}";
            FireBaseController.LogEvent("daily_win", EventParam.Of("date", DailyStreak.Format(s.Date)), EventParam.Of("pours", s.Pours),
                EventParam.Of("stars", stars), EventParam.Of("streak", streak));
            RefreshDailyButton();
        }
        else
        {
            var better = LevelResults.Record(s.Level, stars, s.Pours);
            result = $"Level {s.Level + 1}: {StarText(stars)} in {s.Pours} pours{parText}{(better ? ", a new best" : "")}";
        }
        GameLog.Log(result);
        ReturnToLevel();
        List.Result = result;
        List.Open();
    }

    private static (int? Par, bool Proved) ParFor(BoardSession s)
    {
        if (!s.Daily && ParOf?.Invoke(s.Level) is { } known) return (known.Pours, known.Proved);
        var tubes = new List<IReadOnlyList<int>>();
        foreach (var t in s.Start.Tubes) tubes.Add(t.Tubes);
        try
        {
            var solved = BoardSolver.SolveShortest(tubes, ParBudget);
            return solved.IsSolved ? (solved.Moves.Count, true) : (null, false);
        }
        catch (ArgumentException)
        {
            return (null, false);
        }
    }

    /// <summary>
    /// Stars of a win: 3 at par or under, 2 within half as many pours again, else 1; the extra tube caps it at 2.
    /// Without a par, 3 (2 with the extra tube).
    /// </summary>
    private static int Stars(int pours, int? par, bool usedExtraTube)
    {
        var stars = par is not { } p ? 3 : pours <= p ? 3 : pours <= p + (p + 1) / 2 ? 2 : 1;
        return usedExtraTube ? Math.Min(stars, 2) : stars;
    }

    public static string StarText(int stars) => new string('\u2605', Math.Clamp(stars, 0, 3)) + new string('\u2606', 3 - Math.Clamp(stars, 0, 3));

    /// <summary>A replay or the daily puzzle, as the play controller runs it.</summary>
    private sealed class BoardSession(MasteryController owner, bool daily, int level, DateOnly date, string title, Level start) : IBoardSession
    {
        public bool Daily { get; } = daily;
        public int Level { get; } = level;
        public DateOnly Date { get; } = date;
        public Level Start { get; } = start;
        public int Pours;
        public bool Done;
        public bool UsedExtraTube;

        public string Title { get; } = title;

        // Every start of the board (a retry too) counts its pours afresh.
        public Level Board()
        {
            Pours = 0;
            return Start.Copy();
        }

        public void Won(bool usedExtraTube)
        {
            UsedExtraTube |= usedExtraTube;
            owner.Won(this);
        }
    }
}
