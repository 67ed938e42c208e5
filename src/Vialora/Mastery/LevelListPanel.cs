using System.Globalization;
using System.Numerics;
using Vialora.Platform.Input;
using Vialora.Platform.Scene;
using Vialora.Platform.Ui;
using Vialora.Play;
using Color = Vialora.Platform.Scene.Color;

namespace Vialora.Mastery;

/// <summary>
/// The level list: every level reached, its best stars, the current one marked, and the statistics. Only the rows in
/// view have cells (a few dozen objects reused as the list scrolls), so hundreds of thousands of levels cost what a
/// screenful does. Scrolls by wheel, drag and keys; a cell named "Level_N" replays level N. Main thread.
/// </summary>
public sealed class LevelListPanel : Component, IButtonReveal
{
    public const int Columns = 5;
    public const float Pitch = 168f;
    public const float CellSize = 150f;
    /// <summary>A press that moves this far (canvas units) is a drag of the list, not a tap on a cell.</summary>
    public const float DragSlop = 24f;

    public static readonly Color CellWon = Color.FromHex(0xFFFFFF), CellCurrent = Color.FromHex(0x5B4BC4),
        Gold = Color.FromHex(0xFFB300), Faint = Color.FromHex(0xC9C5DD), Ink = Color.FromHex(0x34305A);

    // Scene-set references.
    public MasteryController Controller = null!;
    public RectTransform Viewport = null!;
    public SceneObject Content = null!;
    public Text Stats = null!;
    public Text ResultText = null!;
    public RectTransform Card = null!;
    public Func<SceneObject, Cell> MakeCell = null!;

    /// <summary>What the last replay or daily puzzle scored, shown over the list; null when none.</summary>
    public string? Result { get; set; }

    private readonly List<Cell> _cells = new();
    // Double: at a million levels the list is 34 million units long, past a float's whole-unit steps.
    private double _offset;
    private bool _placed;
    private double _laidOutAt = double.NaN;
    private int _laidOutReached = -1;
    private Vector2? _dragFrom;
    private double _dragStartOffset;
    private bool _dragged;
    // The key that opened the list is not also one for the list.
    private int _openedFrame = -1;

    /// <summary>One reusable cell of the grid.</summary>
    public sealed class Cell
    {
        public required SceneObject Object { get; init; }
        public required Image Face { get; init; }
        public required Text Number { get; init; }
        public required Text Stars { get; init; }
        public int Level = -1;
        public int Stamp = -1;
    }

    public bool Shown => GameObject.ActiveSelf;

    /// <summary>Scroll position: canvas units from the top of the list.</summary>
    public double Offset => _offset;

    /// <summary>Cells on screen now (each a button named after its level).</summary>
    public int CellsShown { get; private set; }

    private float ViewHeight => Viewport.SizeDelta.Y;
    private int Reached => Controller.Reached;
    private int Rows => (Reached + Columns - 1) / Columns;
    private double MaxOffset => Math.Max(0, (double)Rows * Pitch - ViewHeight);
    private int PoolRows => (int)Math.Ceiling(ViewHeight / Pitch) + 1;
    private InputState Input => Engine.Input;

    public void Open()
    {
        if (!_placed)
        {
            // First shown: the current level's row in the middle.
            _placed = true;
            CentreOn(Engine.LevelInPlay);
        }
        _openedFrame = Engine.Clock.FrameCount;
        GameObject.SetActive(true);
        GameObject.SetSiblingIndex(GameObject.Parent!.Children.Count - 1);
        _laidOutReached = -1;
        RefreshStats();
        Layout();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>The close button: from a replay or the daily puzzle it goes back to the current level.</summary>
    public void CloseAndReturn()
    {
        Controller.ReturnToLevel();
        Close();
    }

    public void CentreOn(int level)
    {
        var row = Math.Max(0, level) / Columns;
        SetOffset((double)row * Pitch + Pitch / 2 - ViewHeight / 2);
    }

    /// <summary>Scrolls as little as needs be to show the whole row of <paramref name="level"/>.</summary>
    public void ScrollInto(int level)
    {
        var top = (double)(level / Columns) * Pitch;
        if (top < _offset) SetOffset(top);
        else if (top + Pitch > _offset + ViewHeight) SetOffset(top + Pitch - ViewHeight);
    }

    public bool Reveal(string name)
    {
        if (!Shown || !name.StartsWith("Level_", StringComparison.Ordinal)) return false;
        if (!int.TryParse(name.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > Reached) return false;
        ScrollInto(n - 1);
        Layout();
        return true;
    }

    private void SetOffset(double offset) => _offset = Math.Clamp(offset, 0, MaxOffset);

    protected override void Update()
    {
        FitToCanvas();
        var keys = Engine.Clock.FrameCount == _openedFrame ? [] : Input.KeysPressed;
        foreach (var key in keys)
        {
            switch (key.ToUpperInvariant())
            {
                case "UP": SetOffset(_offset - Pitch); break;
                case "DOWN": SetOffset(_offset + Pitch); break;
                case "PAGE_UP": SetOffset(_offset - (PoolRows - 2) * Pitch); break;
                case "PAGE_DOWN": SetOffset(_offset + (PoolRows - 2) * Pitch); break;
                case "HOME": SetOffset(0); break;
                case "END": SetOffset(MaxOffset); break;
                case "L": CloseAndReturn(); return;
            }
        }
        if (Input.Wheel != 0) SetOffset(_offset - Input.Wheel * Pitch * 0.75f);
        Drag();
        Layout();
    }

    // A press held in the list moves it with the pointer; once it has moved past the slop its release taps nothing.
    private void Drag()
    {
        if (Input.HeldAt is not { } at)
        {
            if (_dragFrom == null) _dragged = false;
            _dragFrom = null;
            return;
        }
        if (_dragFrom is not { } from)
        {
            if (!InView(Canvas.FromTopLeft(at.X, at.Y))) return;
            _dragFrom = at;
            _dragStartOffset = _offset;
            _dragged = false;
            return;
        }
        var dy = at.Y - from.Y;
        if (Math.Abs(dy) > DragSlop) _dragged = true;
        if (_dragged) SetOffset(_dragStartOffset - dy / Math.Max(0.01f, Card.LocalScale.Y));
    }

    private bool InView(Vector2 world)
    {
        var (min, size) = Viewport.LocalRect;
        var a = Viewport.TransformPoint(min);
        var b = Viewport.TransformPoint(min + size);
        return world.X >= Math.Min(a.X, b.X) && world.X <= Math.Max(a.X, b.X) && world.Y >= Math.Min(a.Y, b.Y) && world.Y <= Math.Max(a.Y, b.Y);
    }

    // The card keeps its authored size where it fits and shrinks to fit a smaller canvas (a landscape window).
    private void FitToCanvas()
    {
        if (GameObject.Parent?.Transform is not RectTransform parent) return;
        var (_, room) = parent.LocalRect;
        var size = Card.SizeDelta;
        var scale = Math.Min(1f, Math.Min(room.X * 0.96f / size.X, room.Y * 0.96f / size.Y));
        if (scale > 0 && Math.Abs(Card.LocalScale.X - scale) > 1e-4f) Card.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>Places the cells of the rows in view; does nothing while neither the scroll nor the list has changed.</summary>
    public void Layout()
    {
        var reached = Reached;
        if (_offset == _laidOutAt && reached == _laidOutReached) return;
        SetOffset(_offset);
        _laidOutAt = _offset;
        _laidOutReached = reached;
        var needed = PoolRows * Columns;
        while (_cells.Count < needed) _cells.Add(MakeCell(Content));
        var firstRow = (int)(_offset / Pitch);
        var current = Engine.LevelInPlay;
        var shown = 0;
        for (var k = 0; k < _cells.Count; k++)
        {
            var cell = _cells[k];
            var row = firstRow + k / Columns;
            var col = k % Columns;
            var level = row * Columns + col;
            var y = (float)(ViewHeight / 2 - Pitch / 2 - (double)row * Pitch + _offset);
            // A cell wholly outside the view is not shown (nor tapped).
            var visible = level < reached && y - CellSize / 2 < ViewHeight / 2 && y + CellSize / 2 > -ViewHeight / 2;
            if (cell.Object.ActiveSelf != visible) cell.Object.SetActive(visible);
            if (!visible) continue;
            shown++;
            cell.Object.RectTransform.LocalPosition = new Vector3((col - (Columns - 1) / 2f) * Pitch, y, 0);
            var stamp = level == current ? -2 : LevelResults.BestStars(Engine.Store, level);
            if (cell.Level == level && cell.Stamp == stamp) continue;
            cell.Level = level;
            cell.Stamp = stamp;
            cell.Object.Name = "Level_" + (level + 1);
            cell.Number.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
            var isCurrent = level == current;
            cell.Face.Color = isCurrent ? CellCurrent : CellWon;
            cell.Number.Color = isCurrent ? Color.White : Ink;
            cell.Stars.Value = isCurrent ? "PLAY" : MasteryController.StarText(stamp);
            cell.Stars.Color = isCurrent ? Color.White : stamp > 0 ? Gold : Faint;
        }
        CellsShown = shown;
    }

    /// <summary>A cell's tap: a won level is replayed, the current one played on. A drag's release taps nothing.</summary>
    public void Tapped(Cell cell)
    {
        if (_dragged || cell.Level < 0) return;
        Controller.StartReplay(cell.Level);
    }

    public const float ResultSize = 32;
    // Characters of the result line that fit the card's width at full size.
    private const int ResultFits = 40;

    public void RefreshStats()
    {
        var s = LevelStats.Read(Engine.Store, Reached, Controller.Today);
        Stats.Value = $"Won {s.Won}   \u2605 {s.Stars}   \u2605\u2605\u2605 {s.ThreeStars}\n"
            + $"Daily streak {s.Streak} (best {s.BestStreak})   Pours {s.Pours.ToString("N0", CultureInfo.InvariantCulture)}";
        ResultText.Value = Result ?? "Tap a won level to play it again";
        // One line over the cells: a long result (a par, a streak, a new best) is set smaller rather than wrap onto them.
        ResultText.FontSize = ResultSize * Math.Min(1f, ResultFits / (float)ResultText.Value.Length);
    }
}
