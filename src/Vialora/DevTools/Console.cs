using System.Drawing;
using System.Numerics;
using ImGuiNET;
using Vialora.Platform.Logging;
using Vialora.Platform.Scene;

namespace Vialora.DevTools;

/// <summary>
/// The in-game log console: captures the platform log as it is written and shows it in a movable tool window.
/// Hidden at first; the back-quote key or a burst of ten Escape presses shows it. T logs a test error.
/// Capture may come from any thread (it is locked); keys and drawing run on the main thread.
/// </summary>
public sealed class Console : Component
{
    /// <summary>Entries kept; older ones are dropped so a long session does not grow without end.</summary>
    public const int MaxEntries = 5000;
    public const int Margin = 20;
    /// <summary>A burst of Escape presses ends this long after its last press.</summary>
    public const double EscapeBurstGap = 3.0;
    /// <summary>Presses a burst must exceed to toggle the window.</summary>
    public const int EscapeBurstPresses = 9;

    public static readonly Dictionary<LogType, Vector4> LogTypeColors = new()
    {
        [LogType.Assert] = White,
        [LogType.Error] = Red,
        [LogType.Exception] = Red,
        [LogType.Log] = White,
        [LogType.Warning] = new(1f, 0.92f, 0.16f, 1f),
    };

    private static Vector4 White => new(1f, 1f, 1f, 1f);
    // A red that reads on the dark window.
    private static Vector4 Red => new(1f, 0.33f, 0.3f, 1f);

    private readonly Lock _gate = new();
    private readonly LogRing<Log> _logs = new(MaxEntries);
    private readonly LogRing<LogView> _views = new(MaxEntries);
    // Top of each shown entry in the scroll view (after collapse), rebuilt when the list changes.
    private readonly List<(int Index, float Top)> _rows = new();
    private int _version;
    private int _rowsVersion = -1;
    private bool _rowsCollapse;
    private float _rowsLineHeight;
    private float _rowsHeight;
    private RectangleF _reportedRect;
    private Vector2 _reportedScroll;
    private int _escapes;
    private double _lastEscape;

    public string ToggleKey = "GRAVE";
    public Vector2 ScrollPosition;
    public bool Show;
    public bool Collapse;
    public bool LogError = true;
    public bool LogException = true;
    public bool LogLog = true;
    public bool LogAssert = true;
    public bool LogWarning;
    public RectangleF WindowRect;
    public RectangleF TitleBarRect = new(0, 0, 10000, 20);
    public GuiLabel ClearLabel = new("Clear", "Clear the contents of the console.");
    public GuiLabel CollapseLabel = new("Collapse", "Hide repeated messages.");
    public GuiLabel WarningsLabel = new("Warnings", "Also capture warnings from now on.");

    /// <summary>The captured messages, oldest first (a copy).</summary>
    public IReadOnlyList<Log> Logs
    {
        get { lock (_gate) return _logs.ToArray(); }
    }

    /// <summary>Entries captured and kept now.</summary>
    public int Count
    {
        get { lock (_gate) return _logs.Count; }
    }

    /// <summary>The entries the window lists now: all, or with collapse on those that do not repeat the one before.</summary>
    public List<Log> Shown()
    {
        lock (_gate)
        {
            var list = new List<Log>(_logs.Count);
            for (var i = 0; i < _logs.Count; i++)
                if (!Hidden(i)) list.Add(_logs[i]);
            return list;
        }
    }

    protected override void Awake()
    {
        var screen = GameObject.Engine.Screen;
        WindowRect = new RectangleF(Margin, Margin, screen.Width - 2 * Margin, screen.Height - 2 * Margin);
    }

    protected override void OnEnable() => GameObject.Engine.Logger.Received += OnLogged;

    protected override void OnDisable() => GameObject.Engine.Logger.Received -= OnLogged;

    private void OnLogged(LogEntry e) => HandleLog(e.Message, e.Stack, e.Type);

    /// <summary>The log callback: keeps the message when its type is captured; types outside the five are ignored.</summary>
    public void HandleLog(string message, string stackTrace, LogType type)
    {
        var capture = type switch
        {
            LogType.Error => LogError,
            LogType.Assert => LogAssert,
            LogType.Warning => LogWarning,
            LogType.Log => LogLog,
            LogType.Exception => LogException,
            _ => false,
        };
        if (!capture) return;
        var log = new Log(message ?? "", stackTrace ?? "", type);
        var view = LogView.Of(log, type is LogType.Error or LogType.Exception);
        lock (_gate)
        {
            _logs.Add(log);
            _views.Add(view);
            _version++;
        }
    }

    /// <summary>Empties the list, as the Clear button does.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _logs.Clear();
            _views.Clear();
            _version++;
        }
    }

    protected override void Update()
    {
        var engine = GameObject.Engine;
        var input = engine.Input;
        var now = engine.Clock.UnscaledTime;
        if (input.GetKeyDown(ToggleKey))
        {
            Show = !Show;
            Engine.Logger.Log(Show.ToString());
        }
        // A burst that has ended is counted before a press of this frame, which then starts the next one.
        if (_escapes > 0 && now - _lastEscape >= EscapeBurstGap)
        {
            if (_escapes > EscapeBurstPresses) Show = !Show;
            _escapes = 0;
        }
        if (input.GetKeyDown("ESCAPE"))
        {
            _escapes++;
            _lastEscape = now;
        }
        if (input.GetKeyDown("T")) TestError();
    }

    // A real out-of-range read, so the log gets the runtime's own message and stack trace.
    private static void TestError()
    {
        var empty = Array.Empty<int>();
        _ = empty[empty.Length];
    }

    protected override bool WantsGui => Show;

    protected override void OnGUI()
    {
        if (!Show) return;
        var gui = GameObject.Engine.Gui;
        FitToScreen();
        if (WindowRect != _reportedRect)
        {
            ImGui.SetNextWindowPos(new Vector2(WindowRect.X, WindowRect.Y));
            ImGui.SetNextWindowSize(new Vector2(WindowRect.Width, WindowRect.Height));
        }
        ImGui.SetNextWindowSizeConstraints(new Vector2(160, 120), new Vector2(float.MaxValue, float.MaxValue));
        // Opaque and square: the window then hides the game under it, which is left undrawn, and it is kept as a
        // picture between changes. The log is no easier to read through a see-through background anyway.
        var bg = ImGui.GetStyle().Colors[(int)ImGuiCol.WindowBg];
        ImGui.PushStyleColor(ImGuiCol.WindowBg, bg with { W = 1f });
        ImGui.PushStyleVar(ImGuiStyleVar.WindowRounding, 0f);
        gui.BeginWindow("Console", "Console##123456", ImGuiWindowFlags.NoCollapse, still: true);
        ImGui.PopStyleVar();
        ImGui.PopStyleColor();
        try
        {
            lock (_gate) DrawContents(gui);
            var pos = ImGui.GetWindowPos();
            var size = ImGui.GetWindowSize();
            WindowRect = _reportedRect = new RectangleF(pos.X, pos.Y, size.X, size.Y);
        }
        finally { gui.EndWindow(); }
    }

    private void DrawContents(Platform.Gui.ImmediateGui gui)
    {
        var footer = ImGui.GetFrameHeightWithSpacing();
        ImGui.BeginChild("scroll", new Vector2(0, -footer), ImGuiChildFlags.Borders, ImGuiWindowFlags.HorizontalScrollbar);
        try
        {
            if (ScrollPosition != _reportedScroll)
            {
                ImGui.SetScrollX(ScrollPosition.X);
                ImGui.SetScrollY(ScrollPosition.Y);
            }
            DrawRows();
            ScrollPosition = _reportedScroll = new Vector2(ImGui.GetScrollX(), ImGui.GetScrollY());
        }
        finally { ImGui.EndChild(); }

        if (ImGui.Button(ClearLabel.Text)) Clear();
        gui.Item("Clear");
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(ClearLabel.Tooltip);
        ImGui.SameLine();
        ImGui.Checkbox(CollapseLabel.Text, ref Collapse);
        gui.Item("Collapse");
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(CollapseLabel.Tooltip);
        // Warnings are left out by default; a tester who wants them need not rebuild.
        ImGui.SameLine();
        ImGui.Checkbox(WarningsLabel.Text, ref LogWarning);
        gui.Item("Warnings");
        if (ImGui.IsItemHovered()) ImGui.SetTooltip(WarningsLabel.Tooltip);
    }

    // Only the entries inside the scroll view are drawn; the rest is empty room of the right height.
    private void DrawRows()
    {
        var line = ImGui.GetFontSize();
        var spacing = ImGui.GetStyle().ItemSpacing.Y;
        RebuildRows(line, spacing);
        var origin = ImGui.GetCursorPosY();
        var top = ImGui.GetScrollY();
        var bottom = top + ImGui.GetWindowHeight();
        var first = FirstRowBelow(top - origin);
        for (var r = first; r < _rows.Count; r++)
        {
            var (index, y) = _rows[r];
            if (origin + y > bottom) break;
            ImGui.SetCursorPosY(origin + y);
            var log = _logs[index];
            ImGui.PushStyleColor(ImGuiCol.Text, LogTypeColors.TryGetValue(log.Type, out var c) ? c : White);
            ImGui.TextUnformatted(_views[index].Text);
            ImGui.PopStyleColor();
        }
        ImGui.SetCursorPosY(origin + _rowsHeight);
        ImGui.Dummy(Vector2.Zero);
    }

    private void RebuildRows(float line, float spacing)
    {
        if (_rowsVersion == _version && _rowsCollapse == Collapse && _rowsLineHeight == line) return;
        _rowsVersion = _version;
        _rowsCollapse = Collapse;
        _rowsLineHeight = line;
        _rows.Clear();
        var y = 0f;
        for (var i = 0; i < _logs.Count; i++)
        {
            if (Hidden(i)) continue;
            _rows.Add((i, y));
            y += _views[i].Lines * line + spacing;
        }
        _rowsHeight = y;
    }

    // Collapse compares an entry only with the one stored just before it.
    private bool Hidden(int i) => Collapse && i > 0 && _logs[i].Message == _logs[i - 1].Message;

    private int FirstRowBelow(float y)
    {
        int lo = 0, hi = _rows.Count - 1, found = 0;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (_rows[mid].Top <= y) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    // The rectangle comes from the screen the console was made for; a smaller window must still show all of it.
    private void FitToScreen()
    {
        var screen = GameObject.Engine.Screen;
        var w = Math.Min(WindowRect.Width, screen.Width - 2f * Margin);
        var h = Math.Min(WindowRect.Height, screen.Height - 2f * Margin);
        var x = Math.Clamp(WindowRect.X, 0, Math.Max(0, screen.Width - w));
        var y = Math.Clamp(WindowRect.Y, 0, Math.Max(0, screen.Height - h));
        var fitted = new RectangleF(x, y, Math.Max(w, 160), Math.Max(h, 120));
        if (fitted != WindowRect) WindowRect = fitted;
    }
}
