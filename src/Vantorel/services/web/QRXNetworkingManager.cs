using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Services;

/// <summary>
/// The one way the game talks HTTP. A request is built from a method, a base URL, a path and typed parameters, sent
/// on the shared client and answered on the main thread (through <see cref="QRXThreadManager"/>). Requests to the
/// maker's services carry the application token as their first header. Without a services connection
/// (<see cref="QRXServicesConnection.Current"/>) nothing is sent: every request is answered at once as not sent. With
/// one, requests go only to loopback or to the hosts the player named. Certificates are validated by the platform's
/// standard validation everywhere; nothing here turns it off.
/// </summary>
public class QRXNetworkingManager : QRXSingletonManagerBehaviour<QRXNetworkingManager>
{
    public const int DEFAULT_TIME_OUT_SECONDS = 60;
    public const int INFINITE_TIME_OUT = -1;

    public const string NotInitializedMessage = "QRXNetworkingManager is not initialized";
    public const string InvalidTokenMessage = "Quillfern AppToken is invalid and cannot be refreshed";
    public const string NotSentMessage = "QRXNetworkingManager - no services connection: the request was not sent";
    public const string RefusedHostMessage = "QRXNetworkingManager - refused a request to a host nobody named: {0}";
    public const string UnknownVerbMessage = "QRXNetworkingManager - Unable to convert verb: {0}";
    public const string TimedOutMessage = "Request timeout";
    public const string ApplicationTokenHeader = "ApplicationToken";

    /// <summary>The most a response body may hold; a larger one fails the request.</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(DEFAULT_TIME_OUT_SECONDS),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxResponseBytes,
    };

    /// <summary>The application token; null without a services connection that holds a complete identity.</summary>
    public QRXNetworkAppToken? quillfernNetworkAppToken;

    protected override void Awake()
    {
        base.Awake();
        var connection = QRXServicesConnection.Current;
        if (connection is null) return;
        if (!connection.identityIDs.freeIdentifiers.IsComplete)
        {
            QRXLogger.LogError("The services connection has no complete identity (application id, semantic version, shared key and secret); requests to the services are answered as not initialised.");
            return;
        }
        quillfernNetworkAppToken = new QRXNetworkAppToken(connection.identityIDs, connection.identityBaseUrl, connection.tokenPath);
    }

    /// <summary>With a services connection, the token is fetched at start (a check that the connection works; logged without its value).</summary>
    protected override void Start()
    {
        var connection = QRXServicesConnection.Current;
        if (connection is null) return;
        QRXLogger.Log($"Services: connected to {MaskQuery(connection.identityBaseUrl)}.");
        quillfernNetworkAppToken?.GetTokenAsync(TimeNow(), _ => { });
    }

    public override void DoFirstUpdate() { }
    public override void DoUpdate(QRXTimeVals argTimeVals) { }
    public override void LoadMyData(QRXIStorageReader argReader) { }
    public override void SaveMyData(QRXIStorageWriter argWriter) { }

    // ----- requests -----

    /// <summary>Sends a plain request and returns its handle at once; the answer reaches <paramref name="onResponse"/> on the main thread.</summary>
    public static QRXRESTRequest ExecuteAsyncRESTRequest(QRXRESTMethod method, string baseURL, string request, RESTResponseHandler? onResponse,
        QRXRESTParameter[]? parameters = null, int timeOutSeconds = DEFAULT_TIME_OUT_SECONDS)
        => Send(method, baseURL, request, onResponse, parameters ?? Array.Empty<QRXRESTParameter>(), timeOutSeconds, maskQuery: false);

    /// <summary>The same with every entry of <paramref name="queryParameters"/> as a query pair, in the map's order.</summary>
    public static QRXRESTRequest ExecuteAsyncRESTRequest(QRXRESTMethod method, string baseURL, string request, RESTResponseHandler? onResponse,
        IEnumerable<KeyValuePair<string, string>>? queryParameters, int timeOutSeconds = DEFAULT_TIME_OUT_SECONDS)
        => ExecuteAsyncRESTRequest(method, baseURL, request, onResponse,
            queryParameters?.Select(p => QRXRESTParameter.Query(p.Key, p.Value)).ToArray(), timeOutSeconds);

    /// <summary>
    /// The callers' older form: a full URL, an optional JSON body, and a callback for success and one for failure
    /// (either may be absent). It is the request above with the body as "application/json" upload data.
    /// </summary>
    public static QRXRESTRequest ExecuteAsyncRESTRequest(QRXRESTMethod method, string url, string? body,
        Action<QRXRESTResponse>? onSuccess, Action<QRXRESTResponse>? onFailure, int timeOutSeconds)
    {
        var parameters = string.IsNullOrEmpty(body) ? null : new[] { QRXRESTParameter.Body("application/json", body) };
        return ExecuteAsyncRESTRequest(method, url, "", r => (r.IsSuccess ? onSuccess : onFailure)?.Invoke(r), parameters, timeOutSeconds);
    }

    /// <summary>
    /// A request to the maker's services: the application token (at the server clock's time when there is one) goes
    /// first, as the header "ApplicationToken", before the caller's parameters. Without a token object the answer is
    /// the failure "not initialized"; without a valid token, the failure "AppToken is invalid", and nothing is sent.
    /// </summary>
    public static void ExecuteAsyncQuillfernRESTRequest(QRXRESTMethod method, string baseURL, string request, RESTResponseHandler? onResponse,
        QRXRESTParameter[]? parameters = null, int timeOutSeconds = DEFAULT_TIME_OUT_SECONDS)
    {
        var given = parameters ?? Array.Empty<QRXRESTParameter>();
        var token = instance?.quillfernNetworkAppToken;
        if (token is null)
        {
            Answer(onResponse, QRXRESTResponse.Failure(NotInitializedMessage, given));
            return;
        }
        token.GetTokenAsync(TimeNow(), t =>
        {
            if (string.IsNullOrEmpty(t))
            {
                Answer(onResponse, QRXRESTResponse.Failure(InvalidTokenMessage, given));
                return;
            }
            var withToken = new QRXRESTParameter[given.Length + 1];
            withToken[0] = QRXRESTParameter.Header(ApplicationTokenHeader, t);
            given.CopyTo(withToken, 1);
            ExecuteAsyncRESTRequest(method, baseURL, request, onResponse, withToken, timeOutSeconds);
        });
    }

    /// <summary>The time the token is judged by: the server clock when it exists, else the game's clock.</summary>
    internal static DateTime TimeNow() => QRXServerTimeManager.instance?.currentTime ?? QRXDateTime.Now;

    private static void Answer(RESTResponseHandler? onResponse, QRXRESTResponse response)
        => QRXThreadManager.ExecuteOnMainThread(() => onResponse?.Invoke(response));

    internal static QRXRESTRequest Send(QRXRESTMethod method, string baseURL, string path, RESTResponseHandler? onResponse,
        QRXRESTParameter[] parameters, int timeOutSeconds, bool maskQuery)
    {
        var cancel = new CancellationTokenSource();
        var handle = new QRXRESTRequest(onResponse, cancel);
        string url = JoinUrl(baseURL, path) + QueryOf(parameters);
        string shownUrl = maskQuery ? MaskQuery(url) : url;
        void Finish(QRXRESTResponse r)
        {
            r.targetUrl = shownUrl;
            r.requestedParameters = parameters;
            QRXThreadManager.ExecuteOnMainThread(() => { if (handle.IsPending) handle.OnRequestComplete(r); });
        }

        var connection = QRXServicesConnection.Current;
        if (instance is null) { Finish(QRXRESTResponse.Failure(NotInitializedMessage)); return handle; }
        if (connection is null) { Finish(Unsent(NotSentMessage)); return handle; }
        if (!connection.Allows(url))
        {
            string host = Uri.TryCreate(url, UriKind.Absolute, out var u) ? u.Host : "(not a URL)";
            QRXLogger.LogErrorFormat(RefusedHostMessage, host);
            Finish(Unsent(string.Format(CultureInfo.InvariantCulture, RefusedHostMessage, host)));
            return handle;
        }

        HttpRequestMessage message;
        try { message = Build(method, url, parameters); }
        catch (Exception e) when (e is UriFormatException or FormatException or InvalidOperationException)
        {
            Finish(Unsent(e.GetType().Name + ": the request could not be built"));
            return handle;
        }
        if (timeOutSeconds != INFINITE_TIME_OUT) cancel.CancelAfter(TimeSpan.FromSeconds(Math.Max(0, timeOutSeconds)));
        var token = cancel.Token;
        _ = Task.Run(async () =>
        {
            var response = new QRXRESTResponse();
            try
            {
                using (message)
                using (var answer = await client.SendAsync(message, token).ConfigureAwait(false))
                {
                    response.statusCode = (QRXHttpStatusCode)(int)answer.StatusCode;
                    response.content = await answer.Content.ReadAsStringAsync(token).ConfigureAwait(false);
                    if ((int)answer.StatusCode >= 400)
                    {
                        response.responseStatus = QRXResponseStatus.Error;
                        response.errorMessage = string.Format(CultureInfo.InvariantCulture, "HTTP/{0} {1} {2}", answer.Version, (int)answer.StatusCode, answer.ReasonPhrase);
                    }
                    else response.responseStatus = QRXResponseStatus.Completed;
                }
            }
            catch (OperationCanceledException) when (!handle.IsPending) { return; }
            catch (OperationCanceledException)
            {
                response.responseStatus = QRXResponseStatus.Error;
                response.errorMessage = TimedOutMessage;
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller gets an answer.
                response.responseStatus = QRXResponseStatus.Error;
                response.errorMessage = maskQuery ? e.Message.Replace(url, shownUrl, StringComparison.Ordinal) : e.Message;
            }
            Finish(response);
        });
        return handle;
    }

    private static QRXRESTResponse Unsent(string message) => new()
    {
        errorMessage = message,
        responseStatus = QRXResponseStatus.Error,
        statusCode = QRXHttpStatusCode.None,
    };

    private static HttpRequestMessage Build(QRXRESTMethod method, string url, QRXRESTParameter[] parameters)
    {
        string verb = method switch
        {
            QRXRESTMethod.GET => "GET",
            QRXRESTMethod.POST => "POST",
            QRXRESTMethod.PUT => "PUT",
            QRXRESTMethod.DELETE => "DELETE",
            QRXRESTMethod.HEAD => "HEAD",
            _ => "",
        };
        if (verb.Length == 0)
        {
            QRXLogger.LogErrorFormat(UnknownVerbMessage, method.ToString());
            throw new InvalidOperationException("no method");
        }
        var message = new HttpRequestMessage(new HttpMethod(verb), url);
        string userAgent = QRXUtil.GetUserAgentString();
        if (!string.IsNullOrEmpty(userAgent)) message.Headers.TryAddWithoutValidation("user-agent", userAgent);
        QRXRESTParameter? body = null;
        foreach (var p in parameters)
        {
            if (p.type == QRXParameterType.HttpHeader)
            {
                message.Headers.Remove(p.name);
                if (!message.Headers.TryAddWithoutValidation(p.name, p.ValueText)) throw new FormatException("bad header");
            }
            else if (p.type == QRXParameterType.UploadData && method == QRXRESTMethod.POST) body = p;
        }
        if (body is not null)
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ValueText));
            if (!content.Headers.TryAddWithoutValidation("Content-Type", body.name)) throw new FormatException("bad content type");
            message.Content = content;
        }
        return message;
    }

    // ----- URLs -----

    /// <summary>The base URL and the path with one slash between them; an empty path leaves the base as it is.</summary>
    public static string JoinUrl(string? baseURL, string? path)
    {
        string b = baseURL ?? "";
        if (string.IsNullOrEmpty(path)) return b;
        bool baseSlash = b.EndsWith('/'), pathSlash = path.StartsWith('/');
        if (baseSlash && pathSlash) return b + path[1..];
        if (!baseSlash && !pathSlash) return b + "/" + path;
        return b + path;
    }

    /// <summary>"?" before the first query pair and "&amp;" before each further one, names and values percent-encoded.</summary>
    internal static string QueryOf(QRXRESTParameter[] parameters)
    {
        var query = new StringBuilder();
        foreach (var p in parameters)
        {
            if (p.type != QRXParameterType.QueryString) continue;
            query.Append(query.Length == 0 ? '?' : '&').Append(UrlEncode(p.name)).Append('=').Append(UrlEncode(p.ValueText));
        }
        return query.ToString();
    }

    /// <summary>The URL with every query value replaced by "***" (for what may be shown or logged).</summary>
    public static string MaskQuery(string url)
    {
        int q = url.IndexOf('?');
        if (q < 0) return url;
        var pairs = url[(q + 1)..].Split('&').Select(pair => { int eq = pair.IndexOf('='); return eq < 0 ? pair : pair[..(eq + 1)] + "***"; });
        return url[..(q + 1)] + string.Join('&', pairs);
    }

    /// <summary>
    /// RFC 3986 percent-encoding of a data value: A-Z, a-z, 0-9, "-", ".", "_" and "~" stay; every other character is
    /// written as its UTF-8 bytes in upper-case hexadecimal. The text is encoded whole, so a surrogate pair is never
    /// split; a lone surrogate is encoded as U+FFFD. Null or empty gives the empty text.
    /// </summary>
    public static string UrlEncode(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var result = new StringBuilder(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.' or '_' or '~')
            {
                result.Append(c);
                i++;
                continue;
            }
            System.Buffers.OperationStatus status = System.Text.Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            if (status != System.Buffers.OperationStatus.Done) rune = System.Text.Rune.ReplacementChar;
            int n = rune.EncodeToUtf8(utf8);
            for (int k = 0; k < n; k++) result.Append('%').Append(utf8[k].ToString("X2", CultureInfo.InvariantCulture));
            i += Math.Max(1, used);
        }
        return result.ToString();
    }

    // ----- downloads and digests -----

    /// <summary>Downloads <paramref name="url"/> into <paramref name="filePath"/> (through a temporary file beside it); the callback, on the main thread, gets whether it worked.</summary>
    public static void DownloadImageUrlToFile(string url, string filePath, Action<bool>? callback)
    {
        void Done(bool ok) => QRXThreadManager.ExecuteOnMainThread(() => callback?.Invoke(ok));
        var connection = QRXServicesConnection.Current;
        if (instance is null || connection is null || !connection.Allows(url)) { Done(false); return; }
        _ = Task.Run(async () =>
        {
            string partial = filePath + ".part";
            try
            {
                using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(DEFAULT_TIME_OUT_SECONDS));
                using var answer = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode) { Done(false); return; }
                await using (var file = DurableFile.CreatePrivate(partial, FileMode.Create))
                {
                    await using var body = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                    var buffer = new byte[81920];
                    long total = 0;
                    int read;
                    while ((read = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
                    {
                        total += read;
                        if (total > MaxResponseBytes) throw new IOException("the download is larger than allowed");
                        await file.WriteAsync(buffer.AsMemory(0, read), cancel.Token).ConfigureAwait(false);
                    }
                }
                File.Move(partial, filePath, overwrite: true);
                Done(true);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException)
            {
                try { File.Delete(partial); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                Done(false);
            }
        });
    }

    /// <summary>
    /// A digest over a parameter map: its keys sorted (invariant culture), then either "key=value" pairs joined by
    /// "&amp;" with the values percent-encoded, or the encoded values alone; the salt appended; the lower-case MD5.
    /// </summary>
    public static string CalcServerSignatureFromDictionary(IDictionary<string, string?> map, bool includeEncodedValues, string? salt)
    {
        var text = new StringBuilder();
        int index = 0;
        foreach (var key in map.Keys.OrderBy(k => k, StringComparer.InvariantCulture))
        {
            bool first = index++ == 0;
            var value = map[key];
            if (value is null)
            {
                QRXLogger.LogErrorFormat("The following dictionary value for the Server Signature is null and cannot be encoded: {0}", key);
                continue;
            }
            if (includeEncodedValues)
            {
                if (!first) text.Append('&');
                text.Append(key).Append('=');
            }
            text.Append(UrlEncode(value));
        }
        if (!string.IsNullOrEmpty(salt)) text.Append(salt);
        return QRXUtil.CalcMD5(text.ToString());
    }
}
