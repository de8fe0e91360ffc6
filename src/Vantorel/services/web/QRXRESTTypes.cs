using System.Text;
using Vantorel.Core;

namespace Vantorel.Services;

/// <summary>The methods a request can use; sent as their names.</summary>
public enum QRXRESTMethod { GET = 0, POST = 1, PUT = 2, DELETE = 3, HEAD = 4 }

/// <summary>What a request parameter is: a header, the body (POST only) or a query pair.</summary>
public enum QRXParameterType { HttpHeader = 0, UploadData = 1, QueryString = 2 }

/// <summary>How a request ended.</summary>
public enum QRXResponseStatus { None = 0, Completed = 1, Error = 2, TimedOut = 3, Aborted = 4 }

/// <summary>The HTTP status codes from 100 to 505 under their standard names; 0 when no answer arrived.</summary>
public enum QRXHttpStatusCode
{
    None = 0,
    Continue = 100, SwitchingProtocols = 101,
    OK = 200, Created = 201, Accepted = 202, NonAuthoritativeInformation = 203, NoContent = 204, ResetContent = 205, PartialContent = 206,
    MultipleChoices = 300, MovedPermanently = 301, Found = 302, SeeOther = 303, NotModified = 304, UseProxy = 305, TemporaryRedirect = 307,
    BadRequest = 400, Unauthorized = 401, PaymentRequired = 402, Forbidden = 403, NotFound = 404, MethodNotAllowed = 405, NotAcceptable = 406,
    ProxyAuthenticationRequired = 407, RequestTimeout = 408, Conflict = 409, Gone = 410, LengthRequired = 411, PreconditionFailed = 412,
    RequestEntityTooLarge = 413, RequestUriTooLong = 414, UnsupportedMediaType = 415, RequestedRangeNotSatisfiable = 416, ExpectationFailed = 417,
    InternalServerError = 500, NotImplemented = 501, BadGateway = 502, ServiceUnavailable = 503, GatewayTimeout = 504, HttpVersionNotSupported = 505,
}

/// <summary>One typed parameter of a request; <see cref="value"/> is sent as its text form.</summary>
public sealed class QRXRESTParameter
{
    public QRXRESTParameter(string name, object? value, QRXParameterType type)
    {
        this.name = name;
        this.value = value;
        this.type = type;
    }

    public string name { get; }
    public object? value { get; }
    public QRXParameterType type { get; }

    public static QRXRESTParameter Header(string name, object? value) => new(name, value, QRXParameterType.HttpHeader);
    public static QRXRESTParameter Query(string name, object? value) => new(name, value, QRXParameterType.QueryString);
    /// <summary>A POST body: the name is its content type.</summary>
    public static QRXRESTParameter Body(string contentType, string value) => new(contentType, value, QRXParameterType.UploadData);

    internal string ValueText => value?.ToString() ?? "";
}

/// <summary>The answer to a request, delivered on the main thread.</summary>
public sealed class QRXRESTResponse
{
    public string content { get; internal set; } = "";
    public string errorMessage { get; internal set; } = "";
    public QRXResponseStatus responseStatus { get; internal set; }
    public QRXHttpStatusCode statusCode { get; internal set; }
    /// <summary>The URL that was requested; for requests that carry credentials in their query, with the query values masked.</summary>
    public string targetUrl { get; internal set; } = "";
    public QRXRESTParameter[] requestedParameters { get; internal set; } = Array.Empty<QRXRESTParameter>();

    public bool IsSuccess => responseStatus == QRXResponseStatus.Completed;

    /// <summary>The answer of a request that was not sent: no content, an error, status 401.</summary>
    public static QRXRESTResponse Failure(string errorMessage, QRXRESTParameter[]? parameters = null) => new()
    {
        errorMessage = errorMessage,
        responseStatus = QRXResponseStatus.Error,
        statusCode = QRXHttpStatusCode.Unauthorized,
        requestedParameters = parameters ?? Array.Empty<QRXRESTParameter>(),
    };

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("[Response]:").Append(responseStatus).Append('\n');
        text.Append("[Status]:").Append(statusCode).Append('\n');
        text.Append("[URL]:").Append(targetUrl).Append('\n');
        if (!string.IsNullOrEmpty(errorMessage)) text.Append("[Error]:").Append(errorMessage).Append('\n');
        text.Append("[Content]:").Append(content);
        return text.ToString();
    }
}

/// <summary>Receives the answer to a request.</summary>
public delegate void RESTResponseHandler(QRXRESTResponse response);

/// <summary>A request in flight: pending from creation until its answer has been handed over (or it was dropped).</summary>
public sealed class QRXRESTRequest
{
    private CancellationTokenSource? cancel;

    internal QRXRESTRequest(RESTResponseHandler? onComplete, CancellationTokenSource cancel)
    {
        onCompleteCallBack = onComplete;
        this.cancel = cancel;
        IsPending = true;
    }

    public bool IsPending { get; private set; }
    public RESTResponseHandler? onCompleteCallBack { get; private set; }

    /// <summary>Calls the callback with the answer, then cleans up.</summary>
    public void OnRequestComplete(QRXRESTResponse response)
    {
        var callback = onCompleteCallBack;
        try { callback?.Invoke(response); }
        finally { CleanUp(); }
    }

    /// <summary>Drops the callback, clears <see cref="IsPending"/> and releases the platform request (a request still in flight is cancelled).</summary>
    public void CleanUp()
    {
        onCompleteCallBack = null;
        IsPending = false;
        var c = Interlocked.Exchange(ref cancel, null);
        if (c is null) return;
        try { c.Cancel(); } catch (ObjectDisposedException) { }
        c.Dispose();
    }
}
