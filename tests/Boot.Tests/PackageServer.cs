using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Mirvo.Boot.Tests;

/// <summary>
/// A package server on 127.0.0.1 serving a folder of package folders; it records the requests and
/// can hold chosen files back, or every answer (a server that hangs). A held answer ends when the
/// client gives up.
/// </summary>
internal sealed class PackageServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentDictionary<string, Task> _holds = new();
    private readonly TaskCompletionSource _never = new();
    private bool _hangs;

    private PackageServer(WebApplication app) => _app = app;

    public ConcurrentQueue<string> Requests { get; } = new();

    public string Address { get; private set; } = string.Empty;

    public static async Task<PackageServer> StartAsync(string folder)
    {
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        WebApplication app = builder.Build();
        var server = new PackageServer(app);
        app.Run(async context =>
        {
            string path = context.Request.Path.Value ?? string.Empty;
            string name = Path.GetFileName(path);
            server.Requests.Enqueue(name);
            Task? hold = server._hangs ? server._never.Task : server._holds.GetValueOrDefault(name);
            if (hold is not null)
            {
                await Task.WhenAny(hold, Task.Delay(Timeout.Infinite, context.RequestAborted));
                if (context.RequestAborted.IsCancellationRequested)
                    return;
            }
            string file = Path.Combine(folder, path.TrimStart('/'));
            if (path.Contains("..", StringComparison.Ordinal) || !File.Exists(file))
            {
                context.Response.StatusCode = 404;
                return;
            }
            await context.Response.Body.WriteAsync(await File.ReadAllBytesAsync(file));
        });
        await app.StartAsync();
        server.Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return server;
    }

    /// <summary>Answers for <paramref name="fileName"/> wait until <paramref name="release"/> completes.</summary>
    public void Hold(string fileName, Task release) => _holds[fileName] = release;

    /// <summary>From now on no request is answered: the server accepts and hangs.</summary>
    public void HangAll() => _hangs = true;

    /// <summary>An address on loopback where nothing listens: a server that is down.</summary>
    public static string DownAddress()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
