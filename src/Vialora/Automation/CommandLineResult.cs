namespace Vialora.Automation;

/// <summary>The outcome of reading the command line: options, a request for help, or one line naming the problem.</summary>
public sealed record CommandLineResult(RunOptions? Options, bool Help, string? Error)
{
    /// <summary>An option that does its one thing and exits instead of starting the game; None otherwise.</summary>
    public StandaloneAction Action { get; init; }

    public static CommandLineResult Ok(RunOptions options) => new(options, false, null);
    public static CommandLineResult Fail(string error) => new(null, false, error);
    public static readonly CommandLineResult ShowHelp = new(null, true, null);
    public static CommandLineResult Do(StandaloneAction action) => new(null, false, null) { Action = action };
}

/// <summary>The options that run alone: no data folder, no window.</summary>
public enum StandaloneAction
{
    None,
    Version,
    InstallDesktop,
    UninstallDesktop,
}
