namespace Vialora.Bench.Levels;

/// <summary>Times the solver over a folder of level files and prints the median and maximum per level.</summary>
public static class SolverTiming
{
    public static int Run(string[] args)
    {
        Console.WriteLine("not built yet");
        return 0;
    }
}
