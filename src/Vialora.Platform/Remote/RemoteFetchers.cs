using System.Net;
using System.Net.Http.Headers;
using Vialora.Platform.Resources;
using Vialora.Platform.Services;

namespace Vialora.Platform.Remote;

/// <summary>The two ways the remote configuration is fetched: over HTTP(S) and from a file. Both run on a worker thread.</summary>
public static class RemoteFetchers
{
    public const int MaxBodyBytes = 256 * 1024;
    public const int MaxRedirects = 5;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan MaxThrottle = TimeSpan.FromHours(1);

    /// <summary>An address without its user part and query, for the log: either may carry a secret.</summary>
    public static string ForLog(Uri uri) =>
        uri.IsFile ? uri.LocalPath : $"{uri.Scheme}://{uri.Host}{(uri.IsDefaultPort ? "" : ":" + uri.Port)}{uri.AbsolutePath}";

    /// <summary>
    /// A GET of the address. With validators the request is conditional, and a 304 comes back as
    /// <see cref="RemoteAnswer.NotModified"/>; a 304 to a request without them is an error.
    /// </summary>
    /// <param name="client">Disposes the client the fetcher uses, if it made one; whoever keeps the fetcher disposes it.</param>
    public static Func<RemoteValidators?, CancellationToken, Task<RemoteAnswer>> Http(Uri address, out IDisposable client, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        var limit = timeout ?? DefaultTimeout;
        // Redirects are followed here, so that one to another scheme can be refused.
        var lazy = LazyClient(handler, limit);
        client = new Disposer(() => { if (lazy.IsValueCreated) lazy.Value.Dispose(); });
        return async (validators, token) =>
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
            cts.CancelAfter(limit);
            try
            {
                return await GetAsync(lazy.Value, address, validators, cts.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                return RemoteAnswer.Error($"no answer within {limit.TotalSeconds:0.#} s");
            }
            catch (HttpRequestException e)
            {
                return RemoteAnswer.Error(e.Message);
            }
            catch (IOException e)
            {
                return RemoteAnswer.Error(e.Message);
            }
            catch (ObjectDisposedException) when (token.IsCancellationRequested)
            {
                throw new OperationCanceledException(token);
            }
        };
    }

    /// <summary>
    /// A client that follows no redirect and keeps no cookies; each request carries its own time-out. Made on the
    /// worker at the first request: loading the HTTP stack is not the first frame's business.
    /// </summary>
    internal static Lazy<HttpClient> LazyClient(HttpMessageHandler? handler, TimeSpan connectTimeout) =>
        new(() => new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = connectTimeout, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });

    private sealed class Disposer(Action dispose) : IDisposable
    {
        public void Dispose() => dispose();
    }

    private static async Task<RemoteAnswer> GetAsync(HttpClient client, Uri address, RemoteValidators? validators, CancellationToken token)
    {
        var uri = address;
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            // Sent back exactly as the server wrote them: a weak ETag stays weak, a date keeps its text.
            if (validators?.ETag is { } etag) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            if (validators?.LastModified is { } since) request.Headers.TryAddWithoutValidation("If-Modified-Since", since);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != uri.Scheme) return RemoteAnswer.Error($"redirect from {uri.Scheme} to {next.Scheme} refused");
                if (hop >= MaxRedirects) return RemoteAnswer.Error("too many redirects");
                uri = next;
                continue;
            }
            if (response.StatusCode == HttpStatusCode.NotModified && validators is { IsEmpty: false }) return RemoteAnswer.NotModified(FreshFor(response));
            if (response.StatusCode == HttpStatusCode.TooManyRequests) return RemoteAnswer.Throttled(RetryAfter(HeaderSeconds.RetryAfter(response.Headers)));
            if (code is < 200 or >= 300) return RemoteAnswer.Error($"HTTP {code}");
            if (response.Content.Headers.ContentLength > MaxBodyBytes) return TooBig();
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await ReadLimitedAsync(stream, token).ConfigureAwait(false);
            if (body == null) return TooBig();
            var answer = RemoteJson.Parse(body);
            if (answer.Failure != FetchFailureReason.None) return answer;
            var noStore = response.Headers.CacheControl?.NoStore == true;
            var kept = noStore ? null : new RemoteValidators(Header(response.Headers, "ETag"), Header(response.Content.Headers, "Last-Modified"));
            return answer with
            {
                Body = noStore ? null : body,
                Validators = kept is { IsEmpty: false } ? kept : null,
                FreshFor = FreshFor(response),
                NoStore = noStore,
            };
        }
    }

    private static string? Header(HttpHeaders headers, string name) =>
        headers.NonValidated.TryGetValues(name, out var values) && values.Count == 1 ? values.ToString() : null;

    /// <summary>
    /// How long the answer may be used without asking: max-age less the Age a cache on the way gave it. Nothing for
    /// no-store, no-cache or a max-age already used up.
    /// </summary>
    private static TimeSpan? FreshFor(HttpResponseMessage response)
    {
        var cache = HeaderSeconds.CacheControl(response.Headers);
        if (cache is null || cache.NoStore || cache.NoCache || cache.MaxAge is not { } maxAge) return null;
        var left = maxAge - (response.Headers.Age ?? TimeSpan.Zero);
        return left > TimeSpan.Zero ? left : null;
    }

    private static TimeSpan RetryAfter(RetryConditionHeaderValue? header)
    {
        var wait = header?.Delta ?? (header?.Date is { } date ? date - TimeProvider.System.GetUtcNow() : DefaultThrottle);
        return wait < TimeSpan.Zero ? TimeSpan.Zero : wait > MaxThrottle ? MaxThrottle : wait;
    }

    private static RemoteAnswer TooBig() => RemoteAnswer.Error($"body over {MaxBodyBytes / 1024} KB");

    /// <summary>The whole stream, or null when it is longer than the limit.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(Stream stream, CancellationToken token)
    {
        var buffer = new byte[MaxBodyBytes + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
        }
        return filled > MaxBodyBytes ? null : buffer[..filled];
    }

    public static Func<CancellationToken, Task<RemoteAnswer>> File(string path) => token => Task.Run(() =>
    {
        // A FIFO would block the open for ever (and every later fetch with it); a device need not end.
        switch (RegularFile.KindOf(path))
        {
            case RegularFile.Kind.Directory:
                return RemoteAnswer.Error($"{path} is a folder");
            case RegularFile.Kind.Other:
                return RemoteAnswer.Error($"{path} is not a regular file");
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length > MaxBodyBytes) return TooBig();
            // Only what the file states it holds: some state 0 bytes and then block a reader (/proc/kmsg).
            var body = new byte[file.Length];
            var filled = file.ReadAtLeast(body, body.Length, throwOnEndOfStream: false);
            return RemoteJson.Parse(body.AsSpan(0, filled));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RemoteAnswer.Error(e.Message);
        }
    }, token);
}
