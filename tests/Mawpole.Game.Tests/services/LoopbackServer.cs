/*
 * Serves canned HTTP responses over a raw TcpListener, so tests control the exact bytes a client
 * receives. A factory method builds the responder, the constructor starts listening and launches
 * the accept loop, and each accepted connection is served on its own task. The responder maps a
 * request path to complete response bytes, or to null to keep the connection open without an
 * answer. Connections are used for one request each. Dispose cancels the shared token, stops the
 * listener and closes the held connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mawpole.Game.Tests.services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the remote-configuration tests: it answers every request
/// with one fixed response, sends each request along a chain of redirects, or holds the
/// connection and never answers.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Clients left unanswered are kept here so that their sockets stay open until Dispose. Serving
    /// tasks add to the list while Dispose may walk it, so every access takes the lock on it.
    /// </summary>
    private readonly List<TcpClient> m_Held = [];
    private readonly Func<string, byte[]?> m_Respond;
    /// <summary>
    /// Raised from several serving tasks at once, hence Interlocked for writing and Volatile for
    /// reading.
    /// </summary>
    private int m_Requests;

    private LoopbackServer(Func<string, byte[]?> respond)
    {
        m_Respond = respond;
        // Listening begins before the constructor returns, so Url already holds the real port and
        // a client can connect at once.
        m_Listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    private LoopbackServer(byte[]? response)
        : this(_ => response)
    {
    }

    public Uri Url => new($"http://127.0.0.1:{Port}/remote-config.json");

    /// <summary>How many requests reached the server.</summary>
    public int Requests => Volatile.Read(ref m_Requests);

    private int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    /// <summary>
    /// Sends "/remote-config.json" through <paramref name="hops"/> redirects ("/hop/1", "/hop/2", ...),
    /// the last of them to <paramref name="last"/> when given; the end of the chain answers 200 with the body.
    /// </summary>
    public static LoopbackServer Redirecting(int hops, string? last, byte[] body)
    {
        var ok = Response(200, "OK", body, null);
        return new LoopbackServer(path =>
        {
            // "/hop/2" gives 2; any other path, such as the starting one, counts as position 0.
            var at = path.StartsWith("/hop/", StringComparison.Ordinal) ? int.Parse(path[5..], System.Globalization.CultureInfo.InvariantCulture) : 0;
            // With 2 hops and no last target the chain runs from the start to /hop/1, then /hop/2,
            // which answers 200. With a last target, /hop/1 redirects there instead. With 0 hops
            // the first request gets the body.
            return at >= hops ? ok
                : at == hops - 1 && last is not null ? Response(302, "Found", [], last)
                : Response(302, "Found", [], $"/hop/{at + 1}");
        });
    }

    public static LoopbackServer Answering(int status, string reason, byte[] body, bool chunked = false) =>
        new(Response(status, reason, body, null, chunked));

    /// <summary>
    /// Builds the whole response, head and body, as one byte array. The head carries either a
    /// Content-Length or the chunked marker, never both, because the client finds the end of the
    /// body by one or the other.
    /// </summary>
    private static byte[] Response(int status, string reason, byte[] body, string? location, bool chunked = false)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {status} {reason}\r\n")
            .Append(location is null ? string.Empty : $"Location: {location}\r\n")
            .Append("Content-Type: application/json\r\n")
            .Append("Connection: close\r\n")
            .Append(chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {body.Length}\r\n")
            .Append("\r\n");
        var response = new MemoryStream();
        response.Write(Encoding.UTF8.GetBytes(head.ToString()));
        if (chunked)
        {
            for (var i = 0; i < body.Length; i += 4096)
            {
                // A body of 5000 bytes becomes chunks of 4096 and 904, announced in hexadecimal as
                // 1000 and 388.
                var n = Math.Min(4096, body.Length - i);
                response.Write(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
                response.Write(body, i, n);
                response.Write("\r\n"u8);
            }

            // The zero-length chunk ends the body; an empty body consists of this alone.
            response.Write("0\r\n\r\n"u8);
        }
        else
        {
            response.Write(body);
        }

        return response.ToArray();
    }

    /// <summary>Accepts the connection and the request, then says nothing.</summary>
    public static LoopbackServer Silent() => new((byte[]?)null);

    public void Dispose()
    {
        // Cancelling comes first, so pending accepts, reads and writes end through the exceptions
        // their methods catch.
        m_Stop.Cancel();
        m_Listener.Stop();
        lock (m_Held)
        {
            foreach (var c in m_Held)
            {
                c.Dispose();
            }
        }
    }

    private async Task AcceptLoopAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a slow or held connection does not keep the next one from being
            // accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new List<byte>();
            var buffer = new byte[1024];
            // A request may arrive in several pieces, so reading goes on until the blank line that
            // ends the headers. A client that closes early ends the loop too, and what came so far
            // is still counted and answered.
            while (!EndsWithBlankLine(request))
            {
                var n = await stream.ReadAsync(buffer, m_Stop.Token);
                if (n == 0)
                {
                    break;
                }

                request.AddRange(buffer.AsSpan(0, n));
            }

            // Counted before the reply is chosen, so held requests and each redirect step that
            // comes back here are included.
            Interlocked.Increment(ref m_Requests);
            // The request line "GET /hop/1 HTTP/1.1" splits into three parts, the second being the
            // path; with fewer than two parts "/" is used.
            var line = Encoding.ASCII.GetString([.. request]).Split("\r\n")[0].Split(' ');
            var response = m_Respond(line.Length > 1 ? line[1] : "/");
            if (response is null)
            {
                lock (m_Held)
                {
                    m_Held.Add(client);
                }

                // Returns without disposing: the client now belongs to the held list.
                return;
            }

            await stream.WriteAsync(response, m_Stop.Token);
            // Ends the sending side after the last byte, so the client sees a finished response.
            client.Client.Shutdown(SocketShutdown.Send);
            client.Dispose();
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            client.Dispose();
        }
    }

    private static bool EndsWithBlankLine(List<byte> bytes) =>
        bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n';
}
