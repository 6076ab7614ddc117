using System.Net.Http;
using System.Text;

namespace Lastdrop.Engine;

/// <summary>
/// Downloads a short text from an http or https address off the main thread; a routine waits
/// on it with <c>yield return</c>, and the result is read on the main thread. The whole answer
/// must arrive within <see cref="timeout"/> and hold at most <see cref="maxBytes"/> bytes, so a
/// slow or endless answer ends as an error rather than holding anything up.
/// </summary>
public sealed class WebText : CustomYieldInstruction
{
    static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        // Each request has its own time-out below.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    readonly Task<(string? text, string? error)> task;

    public WebText(string url, TimeSpan timeout, int maxBytes)
    {
        this.url = url;
        this.timeout = timeout;
        this.maxBytes = maxBytes;
        task = IsWebAddress(url, out Uri? address)
            ? Task.Run(() => FetchAsync(address!))
            : Task.FromResult<(string?, string?)>((null, "not an http or https address"));
    }

    public string url { get; }
    public TimeSpan timeout { get; }
    public int maxBytes { get; }

    public bool isDone => task.IsCompleted;
    /// <summary>The text when the download succeeded, else null.</summary>
    public string? text => isDone ? task.Result.text : null;
    /// <summary>Why the download failed, in words, else null.</summary>
    public string? error => isDone ? task.Result.error : null;

    public override bool keepWaiting => !isDone;

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri? address)
    {
        address = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return false;
        address = u;
        return true;
    }

    /// <summary>An address fit for a log line: no user name, password or query, which may carry secrets.</summary>
    public static string Shown(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return "(not an address)";
        return u.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
    }

    async Task<(string?, string?)> FetchAsync(Uri address)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using HttpResponseMessage response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes) return (null, $"the text is larger than {maxBytes} bytes");
            await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            byte[] buffer = new byte[maxBytes + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(length), cancel.Token).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
            }
            if (length > maxBytes) return (null, $"the text is larger than {maxBytes} bytes");
            try
            {
                return (new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length), null);
            }
            catch (DecoderFallbackException)
            {
                return (null, "the text is not UTF-8");
            }
        }
        catch (OperationCanceledException)
        {
            return (null, $"no whole answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            return (null, e.HttpRequestError == HttpRequestError.ConnectionError ? "nobody answers there" : e.Message);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
    }
}
