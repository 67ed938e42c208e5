namespace Vialora.Platform.Scene;

/// <summary>
/// The one place that resets class-wide state (single-instance references, static flags),
/// so that every new engine (a test, a scene load) starts clean.
/// </summary>
public static class ClassState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Call from a static constructor: the reset runs at every new engine.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
