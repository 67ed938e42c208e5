namespace Vialora.Tube;

/// <summary>
/// Xorshift32 for the spark effects: no allocation, and one seed gives the same sparks every run.
/// A mutable struct: keep it in a field that is not readonly, so each call moves it on.
/// </summary>
internal struct SparkRandom(uint seed)
{
    private uint _state = seed;

    /// <summary>The next value in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }
}
