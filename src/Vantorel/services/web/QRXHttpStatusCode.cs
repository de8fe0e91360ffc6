/*
 * Names the numbers the networking manager casts straight from an answer's status, so values must
 * match HTTP's; an unlisted 429 still passes through, unnamed.
 */
namespace Vantorel.Services;

/// <summary>The HTTP status codes from 100 to 505 under their standard names; 0 when no answer arrived.</summary>
public enum QRXHttpStatusCode
{
    None = 0,
    Continue = 100, SwitchingProtocols = 101,
    OK = 200, Created = 201, Accepted = 202, NonAuthoritativeInformation = 203, NoContent = 204, ResetContent = 205, PartialContent = 206,
    /// <summary>
    /// The shared client follows no redirects, so these reach the caller, marked Completed because
    /// only 400 and above become errors.
    /// </summary>
    MultipleChoices = 300, MovedPermanently = 301, Found = 302, SeeOther = 303, NotModified = 304, UseProxy = 305, TemporaryRedirect = 307,
    BadRequest = 400, Unauthorized = 401, PaymentRequired = 402, Forbidden = 403, NotFound = 404, MethodNotAllowed = 405, NotAcceptable = 406,
    /// <summary>
    /// 408 is a server's answer; a local timeout is told by its error message instead.
    /// </summary>
    ProxyAuthenticationRequired = 407, RequestTimeout = 408, Conflict = 409, Gone = 410, LengthRequired = 411, PreconditionFailed = 412,
    RequestEntityTooLarge = 413, RequestUriTooLong = 414, UnsupportedMediaType = 415, RequestedRangeNotSatisfiable = 416, ExpectationFailed = 417,
    InternalServerError = 500, NotImplemented = 501, BadGateway = 502, ServiceUnavailable = 503, GatewayTimeout = 504, HttpVersionNotSupported = 505,
}
