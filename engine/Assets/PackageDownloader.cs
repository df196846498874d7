using System.Net;

namespace Mirvo.Engine.Assets;

/// <summary>
/// Downloads package files: HTTPS only (plain HTTP only to a loopback address, for local servers),
/// no redirects (a redirect could lead off HTTPS), a time-out per download and a size bound, so a
/// bad server can neither hang the start nor fill the memory.
/// </summary>
internal sealed class PackageDownloader
{
    private readonly HttpClient _client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Why <paramref name="address"/> may not be fetched, or null when it may.</summary>
    public static string? Refusal(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
            return $"'{address}' is not an absolute address";
        if (uri.Scheme == Uri.UriSchemeHttps)
            return null;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
            return null;
        return $"'{address}' is refused: only https, or http on loopback";
    }

    /// <summary>
    /// The body of <paramref name="address"/>, at most <paramref name="maxBytes"/> long. Throws
    /// <see cref="ServerUnreachableException"/> when the server timed out or could not be reached,
    /// and <see cref="PackageFileException"/> with the reason for any other failure.
    /// </summary>
    public async Task<byte[]> GetAsync(string address, long maxBytes, TimeSpan timeout)
    {
        if (Refusal(address) is { } refusal)
            throw new PackageFileException(refusal);
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using HttpResponseMessage response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
                throw new PackageFileException($"{address} answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new PackageFileException($"{address} is larger than {maxBytes} bytes");
            await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            byte[] chunk = new byte[81920];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    throw new PackageFileException($"{address} is larger than {maxBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new ServerUnreachableException($"{address} timed out after {timeout.TotalSeconds:0.#} s");
        }
        // A body cut short (connection reset, server gone) is an IOException, not an HttpRequestException;
        // it must still be a source that failed, so the next source is tried.
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new ServerUnreachableException($"{address} failed: {e.Message}");
        }
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));
}
