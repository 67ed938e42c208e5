using System.Numerics;
using Vialora.Platform.Scene;
using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Tube;

namespace Vialora.Play;

/// <summary>
/// The move to the next level as one sweep: the old board slides off to the left and the new one comes in from the
/// right, one canvas width behind it, so the two never overlap; each takes its title along. The old board is shown by
/// stand-ins (copies of its tubes as they stood and of its title, which take no taps); the real tubes go on as at any
/// level start, one canvas width to the right with the board's grid, are laid out at the usual time and take taps
/// from then on. Game clock; main thread only.
/// </summary>
internal sealed class BoardSweep(GameController game)
{
    /// <summary>Seconds from the old board starting to leave to the new one standing in its place.</summary>
    public const float Time = 0.45f;

    private readonly Transform _tubes = game.TubeParent;
    private readonly Transform _grid = game.GridLayoutGroup.GameObject.Transform;
    private readonly Vector3 _tubesHome = game.TubeParent.LocalPosition;
    private readonly Vector3 _gridHome = game.GridLayoutGroup.GameObject.Transform.LocalPosition;
    private readonly Transform _title = game.TxtLevel.GameObject.Transform;
    private readonly Vector3 _titleHome = game.TxtLevel.GameObject.Transform.LocalPosition;
    private Text? _oldTitle;
    // Stand-ins by skin, made once and reused, never part of the board's pools.
    private readonly Dictionary<int, List<TubeView>> _standIns = new();
    private SceneObject? _holder;
    private Tween? _tween;

    private float _width = Canvas.Width;

    public bool Running => _tween is { IsActive: true };

    /// <summary>Copies the board on screen and its title into stand-ins where they stand and starts the sweep; run before the new title is set.</summary>
    public void Start()
    {
        Finish();
        _holder ??= MakeHolder();
        _oldTitle ??= MakeTitle();
        CopyTitle(game.TxtLevel, _oldTitle);
        _oldTitle.GameObject.SetActive(true);
        var h = _holder.Transform;
        h.LocalPosition = _tubes.LocalPosition;
        h.LocalScale = _tubes.LocalScale;
        h.LocalRotationZ = _tubes.LocalRotationZ;
        var used = new Dictionary<int, int>();
        foreach (var view in game.ActiveTubes)
        {
            var skin = Array.FindIndex(game.Pools, p => p.Contains(view));
            if (skin < 0) continue;
            used[skin] = used.GetValueOrDefault(skin) + 1;
            var copy = StandIn(skin, used[skin] - 1);
            copy.Transform.LocalPosition = view.Transform.LocalPosition;
            copy.Transform.LocalScale = view.Transform.LocalScale;
            copy.SetData(new TubeDescriptor(view.Waters.ToArray()));
        }
        // A canvas width: the old board leaves the window whole, however wide the window is.
        _width = game.Engine.Screen.Shape.Width;
        Offset(0f);
        _tween = game.Engine.Tweens.Value(0f, -_width, Time, Offset, this).SetEase(Ease.InOutCubic).OnComplete(End);
    }

    /// <summary>A sweep still running jumps to its end: the stand-ins go, the board stands home.</summary>
    public void Finish() => _tween?.Kill(complete: true);

    private SceneObject MakeHolder()
    {
        var holder = new SceneObject("TubesLeaving", _tubes.GameObject.Parent!);
        // Drawn where the board's tubes are drawn, under what lies over them.
        holder.SetSiblingIndex(_tubes.GameObject.SiblingIndex + 1);
        return holder;
    }

    private Text MakeTitle()
    {
        var o = new SceneObject("TxtLevelLeaving", _title.GameObject.Parent!);
        o.SetSiblingIndex(_title.GameObject.SiblingIndex + 1);
        var rt = o.RectTransform;
        var from = _title.GameObject.RectTransform;
        rt.AnchorMin = from.AnchorMin;
        rt.AnchorMax = from.AnchorMax;
        rt.Pivot = from.Pivot;
        rt.SizeDelta = from.SizeDelta;
        return o.AddComponent(new Text());
    }

    private static void CopyTitle(Text from, Text to)
    {
        to.Value = from.Value;
        to.FontSize = from.FontSize;
        to.Alignment = from.Alignment;
        to.Color = from.Color;
        to.ShadowColor = from.ShadowColor;
        to.ShadowOffset = from.ShadowOffset;
    }

    private TubeView StandIn(int skin, int index)
    {
        if (!_standIns.TryGetValue(skin, out var list)) _standIns[skin] = list = new List<TubeView>();
        if (index >= list.Count) list.Add(game.Templates[skin].Instantiate(_holder!));
        var copy = list[index];
        copy.GameObject.SetActive(true);
        copy.OnRent();
        copy.Retire();
        // A retired tube still takes taps for the board being laid out; a picture of the old board takes none.
        copy.SetHitTesting(false);
        return copy;
    }

    // The old board at x, the new one a canvas width behind it.
    private void Offset(float x)
    {
        var h = _holder!.Transform;
        h.LocalPosition = h.LocalPosition with { X = _tubesHome.X + x };
        _tubes.LocalPosition = _tubesHome with { X = _tubesHome.X + x + _width };
        _grid.LocalPosition = _gridHome with { X = _gridHome.X + x + _width };
        if (_oldTitle != null) _oldTitle.GameObject.Transform.LocalPosition = _titleHome with { X = _titleHome.X + x };
        _title.LocalPosition = _titleHome with { X = _titleHome.X + x + _width };
    }

    private void End()
    {
        _tween = null;
        _tubes.LocalPosition = _tubesHome;
        _grid.LocalPosition = _gridHome;
        _title.LocalPosition = _titleHome;
        _oldTitle?.GameObject.SetActive(false);
        foreach (var list in _standIns.Values)
            foreach (var copy in list)
                copy.GameObject.SetActive(false);
    }
}
