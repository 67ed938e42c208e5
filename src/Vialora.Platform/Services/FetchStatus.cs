namespace Vialora.Platform.Services;

public enum FetchStatus
{
    /// <summary>No fetch has ended yet.</summary>
    None,
    Success,
    Failure,
    Pending,
}
