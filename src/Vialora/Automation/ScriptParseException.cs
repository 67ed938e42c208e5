namespace Vialora.Automation;

/// <summary>A script line that cannot be run; the message is the one line shown to the user.</summary>
public sealed class ScriptParseException(int line, string problem) : Exception($"script line {line}: {problem}")
{
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
