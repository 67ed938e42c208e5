using System.Numerics;
using ImGuiNET;
using Vialora.Platform.Input;
using Vialora.Platform.Timing;

namespace Vialora.Platform.Gui;

/// <summary>
/// The immediate-mode interface pass on Dear ImGui, in screen pixels. The engine runs one ImGui frame per drawn
/// frame while some component wants the pass, and none at all otherwise; the window host draws what the frame
/// built (<see cref="DrawData"/>), the headless host draws nothing. Input comes from the host (pointer) and from
/// the engine's <see cref="InputState"/> (keys, text, taps). Main thread only.
/// </summary>
public sealed class ImmediateGui : IDisposable
{
    // ImGui keeps its current context in one process-wide variable: a game's frame holds this from its start to its
    // end, so two engines stepping on different threads never build their frames in each other's context.
    private static readonly object ContextLock = new();

    private readonly List<(Vector2 Min, Vector2 Max)> _windows = new();
    private readonly List<(Vector2 Min, Vector2 Max)> _lastWindows = new();
    // Windows in the frame they appear: theirs only once it is known whether ImGui drew them (see EndFrame).
    private readonly List<(string Name, Vector2 Min, Vector2 Max)> _appeared = new();
    // Keyed by window and item name apart, so recording an item makes no string.
    private Dictionary<(string Window, string Name), (Vector2 Min, Vector2 Max)> _items = new();
    private Dictionary<(string Window, string Name), (Vector2 Min, Vector2 Max)> _lastItems = new();
    private readonly List<PointerEvent> _pointer = new();
    // Windows that asked to be kept as a picture while unchanged, this frame and as last drawn.
    private List<StillWindow> _still = new();
    private List<StillWindow> _lastStill = new();
    private IntPtr _context;
    private bool _failed;
    private readonly Logging.Logger _log;

    internal ImmediateGui(Logging.Logger log) => _log = log;
    private bool _inFrame;
    private string _window = "";
    private bool _appearing;
    private Vector2? _lastPointer;
    private bool _skipped;
    private Func<string?>? _fontFile;
    private float _fontSize = 13f;
    private int _clickFrames;
    private bool _disposed;

    /// <summary>True when the last pass built an ImGui frame: something is on screen and the window must redraw it.</summary>
    public bool Shown { get; private set; }

    /// <summary>ImGui frames built so far.</summary>
    public int Frames { get; private set; }

    /// <summary>True while a tap given to a tool window is still being delivered (a press and its release take two frames).</summary>
    public bool ClickPending => _clickFrames > 0;

    /// <summary>The font texture must be (re)uploaded by the window host: see <see cref="FontPixels"/>.</summary>
    public bool FontTextureWanted { get; private set; }

    /// <summary>
    /// Uses a TrueType face at <paramref name="pixels"/> for the tool windows; takes effect only before the first
    /// frame. <paramref name="file"/> is asked only then, so finding the face costs nothing while no tool is shown.
    /// </summary>
    public void UseFont(Func<string?> file, float pixels)
    {
        if (_context != IntPtr.Zero) return;
        _fontFile = file;
        _fontSize = pixels;
    }

    /// <summary>The real pointer moved to a screen pixel.</summary>
    public void PointerMove(Vector2 screen)
    {
        _lastPointer = screen;
        _pointer.Add(new PointerEvent(PointerKind.Move, screen, false));
    }

    /// <summary>The real pointer's primary button went down or up.</summary>
    public void PointerButton(bool down) => _pointer.Add(new PointerEvent(PointerKind.Button, default, down));

    /// <summary>The wheel turned (lines; positive is up / right).</summary>
    public void Wheel(float x, float y)
    {
        if (x != 0 || y != 0) _pointer.Add(new PointerEvent(PointerKind.Wheel, new Vector2(x, y), false));
    }

    /// <summary>A press and release at a screen pixel, as a tap on a tool window: delivered over the next two frames.</summary>
    public void Click(Vector2 screen)
    {
        PointerMove(screen);
        PointerButton(true);
        PointerButton(false);
        _clickFrames = 2;
    }

    /// <summary>Whether a tool window shown in the last frame lies under a screen pixel (a tap there is the tools', not the game's).</summary>
    public bool Covers(Vector2 screen)
    {
        foreach (var (min, max) in _lastWindows)
            if (screen.X >= min.X && screen.Y >= min.Y && screen.X < max.X && screen.Y < max.Y) return true;
        return false;
    }

    /// <summary>The screen rectangle of a named tool item ("Window/Item") as drawn in the last frame.</summary>
    public bool TryItem(string id, out Vector2 min, out Vector2 max)
    {
        var slash = id.IndexOf('/');
        var key = slash < 0 ? ("", id) : (id[..slash], id[(slash + 1)..]);
        var found = _lastItems.TryGetValue(key, out var r);
        (min, max) = r;
        return found;
    }

    /// <summary>Names of the items drawn in the last frame.</summary>
    public IEnumerable<string> Items => _lastItems.Keys.Select(k => k.Window.Length == 0 ? k.Name : k.Window + "/" + k.Name);

    /// <summary>
    /// The windows of the last frame that may be kept as a picture while their drawing is unchanged (see
    /// <see cref="BeginWindow"/>), back to front.
    /// </summary>
    public IReadOnlyList<StillWindow> StillWindows => _lastStill;

    /// <summary>Opens a tool window. Always pair with <see cref="EndWindow"/>, whatever this returns.</summary>
    /// <param name="id">The name items are reached by ("Console"); also the window's ImGui identity with <paramref name="title"/>.</param>
    /// <param name="still">
    /// The window is mostly still: the host may draw it once into a picture and show that while its draw lists stay
    /// the same. Drawn with an opaque background and square corners (as the style stands at this call), it also
    /// hides whatever lies under its inside, so the host may leave that undrawn.
    /// </param>
    public bool BeginWindow(string id, string title, ImGuiWindowFlags flags = ImGuiWindowFlags.None, bool still = false)
    {
        var open = ImGui.Begin(title, flags);
        // ImGui lets no one touch a window in the frame it appears, and hides one that sizes itself: its items are
        // there to tap from the next frame; its area takes taps from then only if this frame drew it (EndFrame).
        _appearing = ImGui.IsWindowAppearing();
        if (still && !_appearing)
        {
            var pos = ImGui.GetWindowPos();
            var opaque = Opaque();
            _still.Add(new StillWindow(title, opaque ? pos : default, opaque ? pos + ImGui.GetWindowSize() : default));
        }
        _window = id;
        if ((flags & ImGuiWindowFlags.NoInputs) == 0)
        {
            var pos = ImGui.GetWindowPos();
            if (_appearing) _appeared.Add((title, pos, pos + ImGui.GetWindowSize()));
            else _windows.Add((pos, pos + ImGui.GetWindowSize()));
        }
        return open;
    }

    // Every part of a window's frame that covers its inside is fully opaque, with nothing see-through at the corners.
    private static bool Opaque()
    {
        var style = ImGui.GetStyle();
        return style.Alpha >= 1f && style.WindowRounding <= 0f && style.Colors[(int)ImGuiCol.WindowBg].W >= 1f
               && style.Colors[(int)ImGuiCol.TitleBg].W >= 1f && style.Colors[(int)ImGuiCol.TitleBgActive].W >= 1f;
    }

    public void EndWindow()
    {
        ImGui.End();
        _window = "";
        _appearing = false;
    }

    /// <summary>Records the last ImGui item under <paramref name="name"/>, so scripts and tests can tap it.</summary>
    public void Item(string name)
    {
        if (!_appearing) _items[(_window, name)] = (ImGui.GetItemRectMin(), ImGui.GetItemRectMax());
    }

    /// <summary>What the last frame built, for the window host to draw; null before the first frame.</summary>
    public ImDrawDataPtr? DrawData
    {
        get
        {
            if (!Shown || _context == IntPtr.Zero) return null;
            lock (ContextLock)
            {
                ImGui.SetCurrentContext(_context);
                return ImGui.GetDrawData();
            }
        }
    }

    /// <summary>The font atlas as RGBA bytes, for the window host to upload; then <see cref="SetFontTexture"/>.</summary>
    public unsafe (IntPtr Pixels, int Width, int Height) FontPixels()
    {
        lock (ContextLock)
        {
            ImGui.SetCurrentContext(_context);
            ImGui.GetIO().Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out var w, out var h);
            return (pixels, w, h);
        }
    }

    public void SetFontTexture(IntPtr id)
    {
        lock (ContextLock)
        {
            ImGui.SetCurrentContext(_context);
            ImGui.GetIO().Fonts.SetTexID(id);
        }
        FontTextureWanted = false;
    }

    /// <summary>Starts an ImGui frame; false when ImGui is not available here (then nothing is drawn and nothing taken).</summary>
    internal bool BeginFrame(ScreenInfo screen, float deltaTime, InputState input)
    {
        if (_failed || _disposed) return false;
        // Held until EndFrame, on this thread: the frame's every ImGui call is in this game's context.
        Monitor.Enter(ContextLock);
        try
        {
            if (_context == IntPtr.Zero && !Create()) return false;
            ImGui.SetCurrentContext(_context);
            var io = ImGui.GetIO();
            io.DisplaySize = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
            io.DeltaTime = deltaTime > 0 ? deltaTime : 1f / 60f;
            Feed(io, input);
            _windows.Clear();
            _appeared.Clear();
            _items.Clear();
            _still.Clear();
            ImGui.NewFrame();
            _inFrame = true;
            return true;
        }
        finally
        {
            if (!_inFrame) Monitor.Exit(ContextLock);
        }
    }

    internal void EndFrame(InputState input)
    {
        if (!_inFrame) return;
        _inFrame = false;
        try
        {
            ImGui.Render();
            AddDrawnAppeared();
            input.KeyboardTaken = ImGui.GetIO().WantTextInput;
        }
        finally { Monitor.Exit(ContextLock); }
        Frames++;
        Shown = true;
        _lastWindows.Clear();
        _lastWindows.AddRange(_windows);
        (_items, _lastItems) = (_lastItems, _items);
        (_still, _lastStill) = (_lastStill, _still);
        if (_clickFrames > 0) _clickFrames--;
    }

    // A window given its size is drawn in the frame it appears (one that sizes itself is hidden then): the player
    // sees it from that frame, so a tap on it from the next one is the window's.
    private void AddDrawnAppeared()
    {
        if (_appeared.Count == 0) return;
        var data = ImGui.GetDrawData();
        foreach (var (name, min, max) in _appeared)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(name);
            for (var i = 0; i < data.CmdListsCount; i++)
            {
                var list = data.CmdLists[i];
                if (list.CmdBuffer.Size == 0 || !DrawLists.OwnerName(list).SequenceEqual(bytes)) continue;
                _windows.Add((min, max));
                break;
            }
        }
        _appeared.Clear();
    }

    /// <summary>No component wants the pass this frame: nothing is shown, nothing is taken, input is dropped.</summary>
    internal void Skip(InputState input)
    {
        _pointer.Clear();
        if (input.KeyEvents.Count > 0) input.KeyEvents.Clear();
        if (input.Typed.Count > 0) input.Typed.Clear();
        input.KeyboardTaken = false;
        _clickFrames = 0;
        if (!Shown) return;
        // The tools have just closed: nothing of theirs is on screen or takes taps any more.
        Shown = false;
        _skipped = true;
        _lastWindows.Clear();
        _lastItems.Clear();
        _lastStill.Clear();
        if (_context == IntPtr.Zero) return;
        // Keys and buttons held when the tools closed must not stay down in ImGui.
        lock (ContextLock)
        {
            ImGui.SetCurrentContext(_context);
            ImGui.GetIO().ClearInputKeys();
            ImGui.GetIO().ClearInputMouse();
        }
    }

    private bool Create()
    {
        try
        {
            CimguiLoader.Register();
            _context = ImGui.CreateContext();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _failed = true;
            _log.Warning($"developer tools unavailable: ImGui could not be loaded ({CimguiLoader.Failure ?? e.Message})");
            return false;
        }
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        unsafe
        {
            // Window positions are the tools' own state; nothing is written beside the game.
            io.NativePtr->IniFilename = null;
            io.NativePtr->LogFilename = null;
        }
        io.ConfigWindowsMoveFromTitleBarOnly = true;
        // A mistake in a tool's drawing is recovered from and shown in a tooltip, never a stop of the game.
        io.ConfigErrorRecoveryEnableAssert = false;
        io.ConfigErrorRecoveryEnableDebugLog = false;
        io.ConfigErrorRecoveryEnableTooltip = true;
        var file = _fontFile?.Invoke();
        if (file != null && File.Exists(file)) io.Fonts.AddFontFromFileTTF(file, _fontSize);
        else io.Fonts.AddFontDefault();
        // Built now: a frame needs the atlas even where nothing is drawn.
        io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out int _, out int _);
        FontTextureWanted = true;
        ImGui.StyleColorsDark();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6;
        style.FrameRounding = 4;
        return true;
    }

    private void Feed(ImGuiIOPtr io, InputState input)
    {
        // The pointer may not have moved since the tools were last shown; ImGui still needs to know where it is.
        if (_skipped && _lastPointer is { } at) io.AddMousePosEvent(at.X, at.Y);
        _skipped = false;
        foreach (var e in _pointer)
        {
            switch (e.Kind)
            {
                case PointerKind.Move: io.AddMousePosEvent(e.At.X, e.At.Y); break;
                case PointerKind.Button: io.AddMouseButtonEvent(0, e.Down); break;
                case PointerKind.Wheel: io.AddMouseWheelEvent(e.At.X, e.At.Y); break;
            }
        }
        _pointer.Clear();
        foreach (var (name, down) in input.KeyEvents)
        {
            var key = GuiKeys.Of(name);
            if (key == ImGuiKey.None) continue;
            io.AddKeyEvent(key, down);
            var mod = GuiKeys.ModifierOf(key);
            if (mod != ImGuiKey.None) io.AddKeyEvent(mod, down);
        }
        input.KeyEvents.Clear();
        foreach (var text in input.Typed) io.AddInputCharactersUTF8(text);
        input.Typed.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_context == IntPtr.Zero) return;
        lock (ContextLock) ImGui.DestroyContext(_context);
        _context = IntPtr.Zero;
    }

    private enum PointerKind { Move, Button, Wheel }

    private readonly record struct PointerEvent(PointerKind Kind, Vector2 At, bool Down);
}
