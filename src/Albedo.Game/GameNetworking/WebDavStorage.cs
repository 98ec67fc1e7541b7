/*
 * Stores one object per player and name over HTTP, under a root address worked out once in the
 * constructor. Every request passes through SendAsync, which turns status codes, timeouts and
 * network errors into a StorageResult, so callers read an outcome where they would otherwise catch
 * those exceptions. Cancellation by the caller still surfaces as an exception. Writing tries the
 * PUT first and creates the player's folder when the server's answer calls for it, while reading
 * caps the body at the caller's limit. The account's credentials sit in the client's default
 * headers, so the client must not be shared between accounts.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace GameNetworking;

/// <summary>
/// The cloud copy on a WebDAV server (Nextcloud, ownCloud, a NAS, <c>rclone serve webdav</c>): PROPFIND to check
/// the account, MKCOL for the player's folder, PUT and GET for the object. Basic authentication, one client per
/// account, a timeout on every request, no redirects followed (they would carry the credentials elsewhere).
/// </summary>
public sealed class WebDavStorage : ICloudStorage
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private static readonly HttpMethod Propfind = new("PROPFIND");
    private static readonly HttpMethod Mkcol = new("MKCOL");

    private readonly HttpClient _client;
    private readonly Uri _root;

    public WebDavStorage(CloudAccount account, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        if (!account.TryGetServerUri(out var uri))
            throw new ArgumentException("The account's address is not a web address.", nameof(account));
        // Uri resolution replaces whatever follows the last slash of the base. Without the added
        // slash, "/dav/files" joined with "p1/" would give "/dav/p1/" instead of "/dav/files/p1/".
        string path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        _root = new UriBuilder(uri) { Path = path, Query = "", Fragment = "" }.Uri;
        // A handler passed in is used as it stands: the redirect and connection lifetime settings
        // apply only to the default one. Disposing the client disposes the handler too.
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = timeout ?? DefaultTimeout,
        };
        string basic = Convert.ToBase64String(Encoding.UTF8.GetBytes(account.UserName + ":" + account.Password));
        _client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", basic);
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Escaping keeps an id in a single path segment, so "a/b" becomes "a%2Fb". The closing slash
    /// lets Object append the name below the folder.
    /// </summary>
    private Uri Folder(string userId) => new(_root, Uri.EscapeDataString(userId) + "/");

    private Uri Object(string userId, string name) => new(Folder(userId), Uri.EscapeDataString(name));

    public async Task<StorageResult> CheckAccountAsync(CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(Propfind, _root);
        // Depth 0 asks about the root itself and not its children, which keeps the answer small.
        // The usual 207 reply counts as success in SendAsync.
        request.Headers.Add("Depth", "0");
        return await SendAsync(request, cancellation, readBody: false).ConfigureAwait(false);
    }

    public async Task<StorageResult> PutAsync(string userId, string objectName, byte[] bytes, CancellationToken cancellation)
    {
        var result = await PutOnceAsync(userId, objectName, bytes, cancellation).ConfigureAwait(false);
        // No folder yet for this player (servers answer 404 or 409): make it, then write again.
        if (result.HttpStatus is 404 or 409)
        {
            // MKCOL creates one level only, so the root must already exist on the server; if it
            // does not, this failure is what the caller gets.
            using var mkcol = new HttpRequestMessage(Mkcol, Folder(userId));
            var made = await SendAsync(mkcol, cancellation, readBody: false).ConfigureAwait(false);
            // 405: the folder is there already (made by another computer in between).
            if (!made.Ok && made.HttpStatus != 405)
                return made;
            // PutOnceAsync builds a new request because an HttpRequestMessage cannot be sent
            // twice. This second result is final, whatever it is.
            result = await PutOnceAsync(userId, objectName, bytes, cancellation).ConfigureAwait(false);
        }
        return result;
    }

    private async Task<StorageResult> PutOnceAsync(string userId, string objectName, byte[] bytes, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, Object(userId, objectName))
        {
            Content = new ByteArrayContent(bytes),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return await SendAsync(request, cancellation, readBody: false).ConfigureAwait(false);
    }

    public async Task<StorageResult> GetAsync(string userId, string objectName, int maxBytes, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Object(userId, objectName));
        return await SendAsync(request, cancellation, readBody: true, maxBytes).ConfigureAwait(false);
    }

    private async Task<StorageResult> SendAsync(HttpRequestMessage request, CancellationToken cancellation, bool readBody, int maxBytes = 0)
    {
        try
        {
            // Returning once the headers are in leaves the body unbuffered, so an oversized object
            // can be refused before it is downloaded.
            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
                return new StorageResult(StorageOutcome.Unauthorized, HttpStatus: status, Detail: "the server turned the account down");
            if (response.StatusCode == HttpStatusCode.NotFound)
                return new StorageResult(StorageOutcome.NotFound, HttpStatus: status, Detail: "not found");
            if (!response.IsSuccessStatusCode)
                return new StorageResult(StorageOutcome.Failed, HttpStatus: status, Detail: $"the server answered {status} {response.ReasonPhrase}");
            if (!readBody)
                return new StorageResult(StorageOutcome.Ok, HttpStatus: status);
            // The length may be absent, as with a chunked reply, so this is an early exit and
            // ReadLimitedAsync still counts the bytes.
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
                return new StorageResult(StorageOutcome.TooLarge, HttpStatus: status, Detail: $"the object has {length} bytes, more than {maxBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            var bytes = await ReadLimitedAsync(stream, maxBytes, cancellation).ConfigureAwait(false);
            return bytes is null
                ? new StorageResult(StorageOutcome.TooLarge, HttpStatus: status, Detail: $"the object has more than {maxBytes} bytes")
                : new StorageResult(StorageOutcome.Ok, bytes, status);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            // HttpClient reports its timeout as a cancellation too; the filter above has already
            // let the caller's own pass, so what arrives here is the timeout.
            return new StorageResult(StorageOutcome.Failed, Detail: $"no answer within {_client.Timeout.TotalSeconds:0} s");
        }
        catch (HttpRequestException e)
        {
            return new StorageResult(StorageOutcome.Failed, Detail: e.HttpRequestError.ToString());
        }
        catch (IOException e)
        {
            return new StorageResult(StorageOutcome.Failed, Detail: e.GetType().Name);
        }
    }

    /// <summary>The whole stream, or null when it holds more than <paramref name="maxBytes"/>.</summary>
    internal static async Task<byte[]?> ReadLimitedAsync(Stream stream, int maxBytes, CancellationToken cancellation)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never exceeds the limit. With 20000 allowed, a
            // read of 16384 is kept and a further 4000 makes 20384, giving null; exactly 20000 is
            // accepted.
            if (buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }
}
