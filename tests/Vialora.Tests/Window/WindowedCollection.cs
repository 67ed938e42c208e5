namespace Vialora.Tests.Window;

/// <summary>
/// Runs in a real window share the machine's Xvfb displays: <c>xvfb-run -a</c> takes the first display without a lock
/// file, which two runs starting at once can both take. They run one at a time, apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowedCollection
{
    public const string Name = "windowed";
}
