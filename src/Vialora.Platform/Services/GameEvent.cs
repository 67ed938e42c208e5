namespace Vialora.Platform.Services;

/// <summary>One event for an outside service: its channel ("analytics", "social", "attribution"), name and parameters.</summary>
public sealed record GameEvent(string Channel, string Name, IReadOnlyList<EventParam> Params)
{
    public const string Analytics = "analytics";
    public const string Social = "social";
    public const string Attribution = "attribution";
}
