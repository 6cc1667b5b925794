using System.Net.Http.Headers;
using System.Text;

namespace Brickwild.Platform.Net;

/// <summary>
/// One HTTP transfer that a frame routine waits on by yielding it. The transfer runs in the background; its
/// result is handed to the main thread, so <see cref="IsDone"/> and the result fields only change there.
/// Every transfer is bounded: <see cref="Timeout"/> for the whole exchange and <see cref="MaxBodyBytes"/> for the body.
/// </summary>
public sealed class WebRequest : WaitInstruction, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public const int MaxBodyBytes = 1 << 20;

    readonly HttpMethod _method;
    readonly byte[]? _body;
    readonly string? _contentType;
    readonly int _maxBody;
    readonly CancellationTokenSource _cancel = new();
    bool _sent;

    WebRequest(HttpMethod method, string url, byte[]? body, string? contentType, int maxBody = MaxBodyBytes)
    {
        _maxBody = maxBody > 0 ? maxBody : MaxBodyBytes;
        _method = method;
        Url = url;
        _body = body;
        _contentType = contentType;
    }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null, null);

    /// <summary>A GET whose body may be up to <paramref name="maxBodyBytes"/> (pictures, which outgrow the usual cap).</summary>
    public static WebRequest Get(string url, int maxBodyBytes) => new(HttpMethod.Get, url, null, null, maxBodyBytes);

    public static WebRequest Post(string url, byte[] body, string contentType) => new(HttpMethod.Post, url, body, contentType);

    public string Url { get; }
    public string Method => _method.Method;
    public bool IsDone { get; private set; }
    /// <summary>None on success; otherwise what went wrong (transport, status, timeout, size).</summary>
    public string? Error { get; private set; }
    /// <summary>The HTTP status; 0 when no response came.</summary>
    public int ResponseCode { get; private set; }
    /// <summary>The whole response body, buffered; empty when there was none.</summary>
    public byte[] Data { get; private set; } = [];
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>Starts the transfer; call on the main thread, then yield the request.</summary>
    public WebRequest Send()
    {
        if (_sent) throw new InvalidOperationException("A request is sent once");
        _sent = true;
        var app = Application.Current;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Finish(new Outcome(0, [], $"Not an http address: '{Url}'"));
            return this;
        }
        _ = Transfer(uri).ContinueWith(t =>
        {
            var outcome = t.IsCompletedSuccessfully ? t.Result : new Outcome(0, [], t.Exception?.GetBaseException().Message ?? "Request failed");
            app.PostToMainThread(() => Finish(outcome));
        }, TaskScheduler.Default);
        return this;
    }

    readonly record struct Outcome(int Code, byte[] Body, string? Error);

    async Task<Outcome> Transfer(Uri uri)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            using var message = new HttpRequestMessage(_method, uri);
            if (_body != null)
            {
                message.Content = new ByteArrayContent(_body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType ?? "application/octet-stream");
            }
            using var response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength > _maxBody) return new Outcome(code, [], TooLarge(_maxBody));
            var body = await ReadCapped(response.Content, _maxBody, timeout.Token).ConfigureAwait(false);
            if (body == null) return new Outcome(code, [], TooLarge(_maxBody));
            string? error = response.IsSuccessStatusCode ? null : $"HTTP {code} {response.ReasonPhrase}";
            return new Outcome(code, body, error);
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            return new Outcome(0, [], "Request aborted");
        }
        catch (OperationCanceledException)
        {
            return new Outcome(0, [], $"Request timed out after {Timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException)
        {
            return new Outcome(0, [], e.Message);
        }
    }

    static string TooLarge(int max) => $"Response larger than {max} bytes";

    static async Task<byte[]?> ReadCapped(HttpContent content, int max, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > max) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    void Finish(Outcome outcome)
    {
        if (IsDone) return;
        ResponseCode = outcome.Code;
        Data = outcome.Body;
        Error = outcome.Error;
        IsDone = true;
    }

    internal override WaitSlot Slot => WaitSlot.Frame;
    internal override bool Ready(Application app, double mark) => IsDone;

    /// <summary>Aborts a transfer still running; a routine waiting on it then sees "Request aborted".</summary>
    public void Dispose()
    {
        if (!IsDone && _sent) _cancel.Cancel();
    }
}

/// <summary>The one HTTP client of the process: pooled connections and the system's certificate checks.</summary>
static class HttpTransport
{
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = WebRequest.Timeout,
        MaxAutomaticRedirections = 5,
    })
    {
        // Each request carries its own time limit.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
