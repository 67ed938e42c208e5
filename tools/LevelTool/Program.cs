using LevelTool;

return args.FirstOrDefault() switch
{
    "generate" => GenerateCommand.Run(args[1..]),
    "verify" => VerifyCommand.Run(args[1..]),
    "solve" => SolveCommand.Run(args[1..]),
    "par" => ParCommand.Run(args[1..]),
    "analyse" or "analyze" => AnalyseCommand.Run(args[1..]),
    _ => Usage.Fail(args.Length == 0 ? null : $"unknown command '{args[0]}'"),
};
