using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Mawpole.Engine.Platform.RemoteConfig;

/// <summary>
/// Reads the remote values on a worker: a JSON object whose members are the keys. A member that is
/// a string is the value; any other member is kept as its JSON text. Everything read is untrusted:
/// the size is capped, the time is capped, and failures come back as a reason, never a throw.
/// </summary>
internal static class RemoteConfigReader
{
    /// <summary>Most redirects followed from the address given to the answer.</summary>
    public const int MaxRedirects = 5;

    private static readonly HttpClient s_Http = CreateClient();

    internal readonly record struct Outcome(Dictionary<string, string>? Values, string? Error, bool TimedOut = false)
    {
        public static Outcome Fail(string error) => new(null, error);

        public static Outcome Late(TimeSpan timeout) => new(null, $"no complete answer within {timeout.TotalSeconds:0.###} s", true);
    }

    public static async Task<Outcome> ReadAsync(RemoteConfigSource source, int maxBytes, TimeSpan timeout, CancellationToken ct)
    {
        try
        {
            var body = source.Kind switch
            {
                RemoteConfigSourceKind.Http => await ReadHttpAsync(source.Uri!, maxBytes, ct).ConfigureAwait(false),
                RemoteConfigSourceKind.File => await ReadFileAsync(source.Location, maxBytes, ct).ConfigureAwait(false),
                _ => (Bytes: [], Error: (string?)null),
            };
            if (body.Error is not null)
            {
                return Outcome.Fail(body.Error);
            }

            return source.Kind == RemoteConfigSourceKind.None ? new Outcome([], null) : Parse(body.Bytes);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Late(timeout);
        }
        catch (HttpRequestException e)
        {
            return Outcome.Fail($"the request failed ({e.HttpRequestError}: {Core.LogText.Printable(e.Message, 300)})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Fail($"the file could not be read ({Core.LogText.Printable(e.Message, 300)})");
        }
    }

    /// <summary>The answer's members by name; an empty, malformed or non-object answer is refused.</summary>
    public static Outcome Parse(ReadOnlyMemory<byte> body)
    {
        var span = body.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            body = body[3..];
        }

        if (body.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            return Outcome.Fail("the answer is empty");
        }

        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Outcome.Fail($"the answer is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object of values");
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                values[member.Name] = member.Value.ValueKind == JsonValueKind.String
                    ? member.Value.GetString() ?? string.Empty
                    : member.Value.GetRawText();
            }

            return new Outcome(values, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return Outcome.Fail($"the answer is not valid JSON ({e.Message})");
        }
    }

    /// <summary>
    /// Follows at most <see cref="MaxRedirects"/> redirects by hand, each to an http or https
    /// address only, so a redirect can never lead the fetch anywhere the address itself could not.
    /// </summary>
    private static async Task<(byte[] Bytes, string? Error)> ReadHttpAsync(Uri uri, int maxBytes, CancellationToken ct)
    {
        for (var hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await s_Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is 301 or 302 or 303 or 307 or 308)
            {
                if (hop == MaxRedirects)
                {
                    return ([], $"the server redirected more than {MaxRedirects} times");
                }

                if (response.Headers.Location is not { } location)
                {
                    return ([], $"the server answered HTTP {status} with no address to go to");
                }

                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!RemoteConfigSource.IsFetchable(next))
                {
                    return ([], $"the server redirected to \"{RemoteConfigSource.Shown(next.OriginalString)}\"; only http and https addresses are fetched");
                }

                uri = next;
                continue;
            }

            if (!response.IsSuccessStatusCode)
            {
                return ([], $"the server answered HTTP {status} {Reason(response)}");
            }

            if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
            {
                return ([], TooLarge(maxBytes));
            }

            await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            return await ReadCappedAsync(stream, maxBytes, ct).ConfigureAwait(false);
        }
    }

    private static async Task<(byte[] Bytes, string? Error)> ReadFileAsync(string path, int maxBytes, CancellationToken ct)
    {
        if (Directory.Exists(path))
        {
            return ([], "it is a folder, not a file");
        }

        if (!File.Exists(path))
        {
            return ([], "the file does not exist");
        }

        // A pipe or a device would hold the read open, or never end it; only a plain file is read.
        if (FileKind.Of(path) is { } kind and not FileKind.Regular)
        {
            return ([], $"it is a {FileKind.Describe(kind)}, not a regular file");
        }

        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
        return await ReadCappedAsync(stream, maxBytes, ct).ConfigureAwait(false);
    }

    /// <summary>Reads at most one byte past the cap, so a huge or endless answer is never held.</summary>
    private static async Task<(byte[] Bytes, string? Error)> ReadCappedAsync(Stream stream, int maxBytes, CancellationToken ct)
    {
        var buffer = new byte[maxBytes + 1];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(filled), ct).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            filled += n;
        }

        return filled > maxBytes ? ([], TooLarge(maxBytes)) : (buffer[..filled], null);
    }

    private static string TooLarge(int maxBytes) =>
        maxBytes % 1024 == 0 ? $"the answer is larger than {maxBytes / 1024} KiB" : $"the answer is larger than {maxBytes} bytes";

    private static string Reason(HttpResponseMessage r) =>
        string.IsNullOrEmpty(r.ReasonPhrase) ? ((HttpStatusCode)r.StatusCode).ToString() : Core.LogText.Printable(r.ReasonPhrase, 100);

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        };

        // The caller's token bounds every request; the client's own limit is only a backstop.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Mawpole/1.0");
        return client;
    }
}
