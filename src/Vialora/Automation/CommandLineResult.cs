namespace Vialora.Automation;

/// <summary>The outcome of reading the command line: options, a request for help, or one line naming the problem.</summary>
public sealed record CommandLineResult(RunOptions? Options, bool Help, string? Error)
{
    public static CommandLineResult Ok(RunOptions options) => new(options, false, null);
    public static CommandLineResult Fail(string error) => new(null, false, error);
    public static readonly CommandLineResult ShowHelp = new(null, true, null);
}
