using Vialora.Platform.Resources;
using Vialora.Platform.Scene;
using Vialora.Platform.Services;
using Vialora.Platform.Ui;
using Vialora.Remote;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Mastery;

/// <summary>
/// Scores each win in stars, stores the level's best and shows the score on the win panel. A win whose par is still
/// being searched is scored in the first frame the par is known. Sits on the always-active managers object, so the
/// score is kept even when the panel is left first. Game clock; main thread.
/// </summary>
public sealed class StarKeeper : Component
{
    /// <summary>Stars of the last win scored this run; 0 before one.</summary>
    public int LastStars { get; private set; }

    /// <summary>The praise's three stars, left to right: won ones gold, the rest as outlines.</summary>
    public Image[] Stars = [];
    public Text? Score;
    public Picture? FilledStar, EmptyStar;
    public Color FilledColor = Color.FromHex(0xFFC107);
    public Color EmptyColor = new(1f, 1f, 1f, 0.55f);

    private Win? _pending;

    /// <summary>A win's score: its stars, the pours made and the par they were held against (null: none found).</summary>
    public readonly record struct WinScore(int Stars, int Pours, int? Par, bool Proved, bool Better);

    private readonly record struct Win(int Level, int Pours, bool ExtraTube, Action<WinScore>? Scored);

    protected override void Awake() => Engine.Parts.Set(this);

    /// <summary>
    /// The board of <paramref name="level"/> is won; call before the level moves on. The stars are worked out now, or
    /// as soon as the level's par is known; then <paramref name="scored"/> hears the score.
    /// </summary>
    public void Won(int level, bool extraTube, Action<WinScore>? scored = null)
    {
        // A win still waiting for its par when the next one comes is scored without it rather than lost.
        if (_pending is { } earlier) Settle(earlier, force: true);
        _pending = new Win(level, LevelAttempt.Pours(Engine.Store), extraTube, scored);
        Show(0, _pending.Value.Pours, null);
        Settle(_pending.Value, force: false);
    }

    protected override void Update()
    {
        if (_pending is { } win) Settle(win, force: false);
    }

    private void Settle(Win win, bool force)
    {
        var book = ParBook.Of(Engine);
        if (!force && !book.Settled(win.Level)) return;
        _pending = null;
        var par = book.Get(win.Level);
        var stars = StarRule.Stars(win.Pours, par?.Pours, win.ExtraTube);
        var better = LevelResults.Record(Engine.Store, win.Level, stars, win.Pours);
        LastStars = stars;
        RemoteConfigController.LogEvent(Engine, "level_stars",
        [
            EventParam.Of("level", (long)win.Level + 1),
            EventParam.Of("stars", (long)stars),
            EventParam.Of("pours", (long)win.Pours),
            EventParam.Of("par", (long)(par?.Pours ?? win.Pours)),
        ]);
        Show(stars, win.Pours, par?.Pours);
        win.Scored?.Invoke(new WinScore(stars, win.Pours, par?.Pours, par?.Proved ?? false, better));
    }

    /// <summary>Shows a score on the win panel without storing it (a board that is no level).</summary>
    public void Show(int stars, int pours, int? par)
    {
        for (var i = 0; i < Stars.Length; i++)
        {
            var won = i < stars;
            Stars[i].Sprite = won ? FilledStar : EmptyStar;
            Stars[i].Color = won ? FilledColor : EmptyColor;
        }
        if (Score != null) Score.Value = par is { } p ? $"Pours {pours}     Par {p}" : $"Pours {pours}";
    }
}
