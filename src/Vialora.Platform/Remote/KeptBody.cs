using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vialora.Platform.Remote;

/// <summary>
/// The last good body of an address with its validators, kept in the store so that the next run's first fetch can
/// be conditional too. A 304 then stands for this whole body, unmirrored keys included; validators without the body
/// would leave those keys at their defaults for the run.
/// </summary>
public sealed record KeptBody(string AddressId, RemoteValidators Validators, byte[] Body)
{
    public const string StoreKey = "RemoteConfigKept";

    /// <summary>Names the address without keeping it: its user part or query may carry a secret.</summary>
    public static string IdOf(string address) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address)));

    public bool SameAs(KeptBody? other) =>
        other != null && other.AddressId == AddressId && other.Validators == Validators && other.Body.AsSpan().SequenceEqual(Body);

    /// <summary>One JSON text; the body in base64, as it may hold bytes that are not text.</summary>
    public string ToText()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("address", AddressId);
            if (Validators.ETag != null) w.WriteString("etag", Validators.ETag);
            if (Validators.LastModified != null) w.WriteString("lastModified", Validators.LastModified);
            w.WriteBase64String("body", Body);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The kept body, or null when the text is not one (absent, damaged, written by something else).</summary>
    public static KeptBody? FromText(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("address", out var address) || address.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("body", out var body) || body.ValueKind != JsonValueKind.String || !body.TryGetBytesFromBase64(out var bytes)) return null;
            if (bytes.Length > RemoteFetchers.MaxBodyBytes) return null;
            var validators = new RemoteValidators(Text(root, "etag"), Text(root, "lastModified"));
            // A line break in a header would fail every conditional request of every run.
            if (validators.IsEmpty || (validators.ETag + validators.LastModified).Any(char.IsControl)) return null;
            return new KeptBody(address.GetString()!, validators, bytes);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
