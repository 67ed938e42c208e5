using System.Text.Json;

namespace Vialora.Platform.Remote;

/// <summary>Reads a remote configuration body: one JSON object of key to value.</summary>
public static class RemoteJson
{
    public static RemoteAnswer Parse(ReadOnlySpan<byte> body)
    {
        // Editors and servers on Windows often start UTF-8 text with a byte-order mark; the parser would refuse it.
        if (body.StartsWith("\uFEFF"u8)) body = body[3..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            return RemoteAnswer.Invalid($"not JSON ({e.Message})");
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return RemoteAnswer.Invalid("not a JSON object");
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            try
            {
                foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = Read(p.Value);
            }
            catch (InvalidOperationException e)
            {
                // A key that is not Unicode text: nothing of the body can be trusted to mean what it says.
                return RemoteAnswer.Invalid($"not JSON text ({e.Message})");
            }
            return RemoteAnswer.Ok(values);
        }
    }

    // A lone surrogate or bytes that are not UTF-8 have no string; the key keeps its previous value.
    private static object Text(JsonElement v)
    {
        try { return v.GetString()!; }
        catch (InvalidOperationException) { return new WrongKind("text that is not valid Unicode"); }
    }

    private static object Read(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.String => Text(v),
        JsonValueKind.Number when v.TryGetInt64(out var l) => l,
        JsonValueKind.Number => new WrongKind("a number that is not a whole 64-bit integer"),
        JsonValueKind.Null => new WrongKind("null"),
        JsonValueKind.Array => new WrongKind("an array"),
        _ => new WrongKind("an object"),
    };
}
