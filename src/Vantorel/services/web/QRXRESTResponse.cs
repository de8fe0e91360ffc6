using System.Text;

namespace Vantorel.Services;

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
