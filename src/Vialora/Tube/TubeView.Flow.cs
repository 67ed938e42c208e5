using Vialora.Platform.Tweening;
using Vialora.Platform.Ui;
using Vialora.Play;

namespace Vialora.Tube;

/// <summary>
/// An undo's picture: the layers change at once, for the rules and the save, while the liquid runs back over a
/// short time: layers that went drain from the top down, layers that came back fill from the bottom up. Game clock.
/// </summary>
public sealed partial class TubeView
{
    /// <summary>Seconds the liquid of an undo takes to run back.</summary>
    public const float FlowTime = 0.35f;

    private Tween? _flow;
    private int[] _flowFrom = [];
    private int _flowKept;

    /// <summary>The picture is still running an undo's liquid back.</summary>
    public bool Flowing => _flow is { IsActive: true };

    /// <summary>Sets the layers to <paramref name="tube"/> at once; the picture runs from the layers shown now to them.</summary>
    public void SetDataFlowing(TubeDescriptor tube)
    {
        FinishFlow();
        var from = Waters.ToArray();
        SetData(tube);
        var kept = 0;
        while (kept < from.Length && kept < Waters.Count && from[kept] == Waters[kept]) kept++;
        if (kept == from.Length && kept == Waters.Count) return;
        _flowFrom = from;
        _flowKept = kept;
        ShowFlow(0f);
        _flow = Engine.Tweens.Value(0f, 1f, FlowTime, ShowFlow).SetEase(Ease.InOutSine).OnComplete(EndFlow);
    }

    /// <summary>A running undo picture jumps to its end.</summary>
    public void FinishFlow() => _flow?.Kill(complete: true);

    /// <summary>Every tube of the board shows its layers as they are: a tap or a pour does not wait on an undo's picture.</summary>
    internal void FinishFlows()
    {
        if (Engine.Parts.Get<GameController>() is not { } game) return;
        foreach (var t in game.ActiveTubes) t.FinishFlow();
    }

    // A new board or new layers replace the picture; nothing of the flow stays.
    private void StopFlow()
    {
        if (_flow == null) return;
        _flow.Kill();
        _flow = null;
        foreach (var fill in PourController.Fills)
        {
            fill.FillMethod = FillMethod.None;
            fill.FillAmount = 1f;
        }
    }

    private void EndFlow()
    {
        StopFlow();
        UpdateWaterColor();
    }

    private void ShowFlow(float t)
    {
        var fills = PourController.Fills;
        var gone = _flowFrom.Length - _flowKept;
        var come = Waters.Count - _flowKept;
        // A tube that lost some layers and gained others drains first, then fills.
        var both = gone > 0 && come > 0;
        var draining = gone > 0 && (!both || t < 0.5f);
        var r = !both ? t : draining ? 2 * t : 2 * t - 1;
        var game = Engine.Parts.Get<GameController>();
        for (var j = 0; j < fills.Length; j++)
        {
            int colour;
            float shown;
            if (j < _flowKept)
            {
                colour = Waters[j];
                shown = 1f;
            }
            else if (draining)
            {
                colour = j < _flowFrom.Length ? _flowFrom[j] : 0;
                shown = j < _flowFrom.Length ? Math.Clamp(gone * (1 - r) - (j - _flowKept), 0f, 1f) : 0f;
            }
            else
            {
                colour = j < Waters.Count ? Waters[j] : 0;
                shown = j < Waters.Count ? Math.Clamp(come * r - (j - _flowKept), 0f, 1f) : 0f;
            }
            var fill = fills[j];
            fill.Enabled = shown > 0f;
            if (!fill.Enabled) continue;
            fill.Color = game != null ? game.ColorOf(colour) : Platform.Scene.Color.White;
            fill.FillMethod = FillMethod.Vertical;
            fill.FillAmount = BandAmount(fill, shown);
        }
    }

    /// <summary>
    /// The fill amount (from the band's bottom) that shows <paramref name="shown"/> of the part of a band inside the
    /// glass: the bottom band reaches below the glass, so only its top part is seen.
    /// </summary>
    private float BandAmount(Image band, float shown)
    {
        var rt = band.RectTransform;
        var height = rt.SizeDelta.Y;
        if (height <= 0f) return shown;
        var seen = Math.Clamp(PourController.TotalHeight + rt.AnchoredPosition.Y, 0f, height);
        return 1f - seen * (1f - shown) / height;
    }
}
