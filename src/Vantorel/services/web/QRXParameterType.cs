namespace Vantorel.Services;

/// <summary>What a request parameter is: a header, the body (POST only) or a query pair.</summary>
public enum QRXParameterType { HttpHeader = 0, UploadData = 1, QueryString = 2 }
