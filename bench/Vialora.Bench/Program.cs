using BenchmarkDotNet.Running;

// Plain timing runs take a name; everything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "solver" => Vialora.Bench.Levels.SolverTiming.Run(args[1..]),
    "engine" => Vialora.Bench.Frames.EngineFrameTiming.Run(args[1..]),
    "levelstart" => Vialora.Bench.Play.LevelStartTiming.Run(args[1..]),
    "pours" => Vialora.Bench.Play.PourTiming.Run(args[1..]),
    "save" => Vialora.Bench.Play.SaveTiming.Run(args[1..]),
    "history-store" => Vialora.Bench.Play.HistoryStore.Run(args[1..]),
    "hints" => Vialora.Bench.Desktop.HintTiming.Run(args[1..]),
    "hintplay" => Vialora.Bench.Desktop.HintPlayTiming.Run(args[1..]),
    "events" => Vialora.Bench.Play.EventFrameTiming.Run(args[1..]),
    "devtools" => Vialora.Bench.DevTools.DevToolsTiming.Run(args[1..]),
    "devtools-window" => Vialora.Bench.DevTools.DevToolsTiming.RunWindow(args[1..]),
    "popups" => Vialora.Bench.Ui.PopupTiming.Run(args[1..]),
    "ballboard" => Vialora.Bench.BallSort.BallBoardTiming.Run(args[1..]),
    "storelock" => Vialora.Bench.Storage.StoreLockTiming.Run(args[1..]),
    "uploader-scale" => Vialora.Bench.Services.UploaderScale.Run(args[1..]),
    "storelock-holder" => Vialora.Bench.Storage.StoreLockTiming.Hold(args[1..]),
    _ => Run(args),
};

static int Run(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Vialora.Bench.Levels.SolverTiming).Assembly).Run(args);
    return 0;
}
