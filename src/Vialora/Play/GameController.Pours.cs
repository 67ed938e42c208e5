using Vialora.Tube;

namespace Vialora.Play;

public partial class GameController
{
    private readonly List<TubePour> _pours = new();

    /// <summary>The pours on the board that have not ended, in the order they began; settling ones included.</summary>
    public IReadOnlyList<TubePour> Pours => _pours;

    /// <summary>Some pour on the board is still moving its tube: from its tap until it is home and settling.</summary>
    public bool IsBusy
    {
        get
        {
            foreach (var p in _pours)
                if (p.Current is not (TubePour.Phase.Settle or TubePour.Phase.Done)) return true;
            return false;
        }
    }

    internal void HoldPour(TubePour pour) => _pours.Add(pour);

    internal void ReleasePour(TubePour pour) => _pours.Remove(pour);
}
