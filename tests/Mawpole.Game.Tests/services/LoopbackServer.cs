using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mawpole.Game.Tests.services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for the remote-configuration tests: it answers every request
/// with one fixed response, or holds the connection and never answers.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_Stop = new();
    private readonly List<TcpClient> m_Held = [];
    private readonly byte[]? m_Response;

    private LoopbackServer(byte[]? response)
    {
        m_Response = response;
        m_Listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}/remote-config.json");

    public static LoopbackServer Answering(int status, string reason, byte[] body, bool chunked = false)
    {
        var head = new StringBuilder()
            .Append($"HTTP/1.1 {status} {reason}\r\n")
            .Append("Content-Type: application/json\r\n")
            .Append("Connection: close\r\n")
            .Append(chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {body.Length}\r\n")
            .Append("\r\n");
        var response = new MemoryStream();
        response.Write(Encoding.ASCII.GetBytes(head.ToString()));
        if (chunked)
        {
            for (var i = 0; i < body.Length; i += 4096)
            {
                var n = Math.Min(4096, body.Length - i);
                response.Write(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
                response.Write(body, i, n);
                response.Write("\r\n"u8);
            }

            response.Write("0\r\n\r\n"u8);
        }
        else
        {
            response.Write(body);
        }

        return new LoopbackServer(response.ToArray());
    }

    /// <summary>Accepts the connection and the request, then says nothing.</summary>
    public static LoopbackServer Silent() => new(null);

    public void Dispose()
    {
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
            while (!EndsWithBlankLine(request))
            {
                var n = await stream.ReadAsync(buffer, m_Stop.Token);
                if (n == 0)
                {
                    break;
                }

                request.AddRange(buffer.AsSpan(0, n));
            }

            if (m_Response is null)
            {
                lock (m_Held)
                {
                    m_Held.Add(client);
                }

                return;
            }

            await stream.WriteAsync(m_Response, m_Stop.Token);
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
