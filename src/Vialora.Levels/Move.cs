namespace Vialora.Levels;

/// <summary>One pour, by 0-based tube index in screen order.</summary>
public readonly record struct Move(int From, int To)
{
    public override string ToString() => $"{From} -> {To}";
}
