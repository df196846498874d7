/*
 * Runs the downloader against a loopback server that breaks off its answer, and expects the
 * failure as a ServerUnreachableException naming the file asked for.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mirvo.Engine.Assets;

namespace Mirvo.Engine.Tests.Assets;

public sealed class PackageDownloaderTests
{
    [Fact]
    public async Task A_connection_dropped_mid_body_is_a_server_that_failed()
    {
        // Port 0 lets the system pick a free port, which is read back once the listener has
        // started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Task serve = ServeTruncatedAsync(listener);

        var e = await Assert.ThrowsAsync<ServerUnreachableException>(() => new PackageDownloader().GetAsync($"http://127.0.0.1:{port}/a.bundle", 1 << 20, TimeSpan.FromSeconds(10)));

        Assert.Contains("a.bundle", e.Message, StringComparison.Ordinal);
        // Awaited last so that an exception on the server's side fails the test too.
        await serve;
    }

    // Promises 100 bytes, sends 10, closes.
    private static async Task ServeTruncatedAsync(TcpListener listener)
    {
        using TcpClient client = await listener.AcceptTcpClientAsync();
        NetworkStream stream = client.GetStream();
        byte[] request = new byte[4096];
        // The request is read before answering, because closing a socket with unread input can
        // reset the connection.
        _ = await stream.ReadAsync(request);
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n0123456789"));
        await stream.FlushAsync();
    }
}
