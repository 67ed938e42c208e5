namespace Vialora.Platform.Services;

/// <summary>How the last successful fetch came by its values.</summary>
public enum FetchAnswer
{
    /// <summary>No fetch has succeeded, or the last one failed.</summary>
    None,
    /// <summary>A body was read: a 200, or a file.</summary>
    Body,
    /// <summary>The server's 304: the kept body is still current.</summary>
    NotModified,
    /// <summary>No request: the last answer is still fresh (Cache-Control max-age).</summary>
    Fresh,
}
