using System.Drawing;
using System.Globalization;
using System.Numerics;
using ImGuiNET;
using Vialora.Platform.Scene;

namespace Vialora.DevTools;

/// <summary>
/// The frame-time overlay: the smoothed unscaled frame time and rate, and the frame-rate settings with the load
/// time, in the top-left corner. Its object is active only while the overlay is shown; the first showing switches
/// vertical sync off and, when asked, sets the target frame rate. Main thread only.
/// </summary>
public sealed class FpsDisplay : Component
{
    public const float Smoothing = 0.1f;

    private FpsStyle? _style;
    private string _line1 = "", _line2 = "";
    private char[] _line1Chars = new char[64];
    private int _line1Length;
    private (int Tenths, int Fps) _line1Key = (-1, -1);
    private (int Target, int VSync, float Load) _line2Key = (int.MinValue, int.MinValue, float.NaN);

    public float DeltaTime;
    public bool SetTargetFPS;
    public int TargetFPS = 60;
    public RectangleF Rect, Rect2;

    /// <summary>True once the overlay has been shown (its first activation ran).</summary>
    public bool Activated { get; private set; }

    /// <summary>The text style, made on first use from the screen height then.</summary>
    public FpsStyle Style => _style ??= new FpsStyle(GameObject.Engine.Screen.Height * 2 / 100, new Vector4(0f, 1f, 0.5f, 1f));

    protected override void Awake()
    {
        Activated = true;
        var engine = GameObject.Engine;
        if (SetTargetFPS) engine.Clock.TargetFrameRate = TargetFPS;
        engine.Clock.VSyncCount = 0;
        var screen = engine.Screen;
        Rect = new RectangleF(20, 0, screen.Width, screen.Height * 2f / 100f);
        Rect2 = new RectangleF(20, 40, screen.Width, screen.Height * 2f / 100f);
    }

    protected override void Update() => DeltaTime += (GameObject.Engine.Clock.UnscaledDeltaTime - DeltaTime) * Smoothing;

    /// <summary>"{ms} ms ({fps} fps)" of the smoothed frame time.</summary>
    public string Line1
    {
        get
        {
            var text = Line1Text;
            if (!text.SequenceEqual(_line1)) _line1 = new string(text);
            return _line1;
        }
    }

    // The same, written into a buffer of ours: the frame time changes the text most frames, and a string for each
    // would be garbage at the frame rate.
    private ReadOnlySpan<char> Line1Text
    {
        get
        {
            var ms = DeltaTime * 1000f;
            var fps = 1f / DeltaTime;
            var key = ((int)MathF.Round(ms * 10f, MidpointRounding.AwayFromZero), float.IsFinite(fps) ? (int)MathF.Round(fps, MidpointRounding.AwayFromZero) : int.MaxValue);
            if (key != _line1Key)
            {
                _line1Key = key;
                if (!TryWriteLine1(_line1Chars, ms, fps, out _line1Length))
                {
                    // Longer than the buffer (a frame of hours): the rare case may allocate.
                    var wide = string.Format(CultureInfo.CurrentCulture, "{0:0.0} ms ({1:0.} fps)", ms, fps);
                    _line1Chars = new char[wide.Length * 2];
                    wide.CopyTo(_line1Chars);
                    _line1Length = wide.Length;
                }
            }
            return _line1Chars.AsSpan(0, _line1Length);
        }
    }

    // Piece by piece: an interpolated write with a culture allocates on every call.
    private static bool TryWriteLine1(Span<char> into, float ms, float fps, out int length)
    {
        length = 0;
        var culture = CultureInfo.CurrentCulture;
        if (!ms.TryFormat(into, out var n, "0.0", culture)) return false;
        length += n;
        if (!" ms (".TryCopyTo(into[length..])) return false;
        length += 5;
        if (!fps.TryFormat(into[length..], out n, "0.", culture)) return false;
        length += n;
        if (!" fps)".TryCopyTo(into[length..])) return false;
        length += 5;
        return true;
    }

    /// <summary>"targetFrameRate:{n} - vSyncCount:{n} - LoadTime:{s}".</summary>
    public string Line2
    {
        get
        {
            var clock = GameObject.Engine.Clock;
            var key = (clock.TargetFrameRate, clock.VSyncCount, LoadTime.Of(Engine).ThisTime - LoadTime.Of(Engine).StartTime);
            if (key != _line2Key)
            {
                _line2Key = key;
                _line2 = string.Format(CultureInfo.CurrentCulture, "targetFrameRate:{0} - vSyncCount:{1} - LoadTime:{2}", key.Item1, key.Item2, key.Item3);
            }
            return _line2;
        }
    }

    protected override void OnGUI()
    {
        var s = Style;
        var draw = ImGui.GetForegroundDrawList();
        var font = ImGui.GetFont();
        var colour = ImGui.ColorConvertFloat4ToU32(s.TextColor);
        // A soft dark edge keeps the green readable on the bright backgrounds.
        var shade = ImGui.ColorConvertFloat4ToU32(new Vector4(0f, 0f, 0f, 0.65f));
        // The window may be narrower than a line, and may have changed since the first activation.
        var room = GameObject.Engine.Screen.Width - 2 * Rect.X;
        Line(draw, font, s.FontSize, Rect, Line1Text, colour, shade, room);
        Line(draw, font, s.FontSize, Rect2, Line2, colour, shade, room);
    }

    /// <summary>The smallest a line shrinks to before it wraps instead.</summary>
    private const float MinFit = 0.6f;

    private static void Line(ImDrawListPtr draw, ImFontPtr font, float size, RectangleF at, ReadOnlySpan<char> text, uint colour, uint shade, float room)
    {
        var width = font.CalcTextSizeA(size, float.MaxValue, 0, text).X;
        var wrap = 0f;
        if (room > 0 && width > room)
        {
            // A little under the exact fit, so rounding never wraps the last character.
            var fit = room / width * 0.97f;
            if (fit < MinFit) wrap = room;
            size *= MathF.Max(MinFit, fit);
        }
        var p = new Vector2(at.X, at.Y);
        draw.AddText(font, size, p + new Vector2(1, 1), shade, text, wrap);
        draw.AddText(font, size, p, colour, text, wrap);
    }
}
