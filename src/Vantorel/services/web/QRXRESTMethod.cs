namespace Vantorel.Services;

/// <summary>The methods a request can use; sent as their names.</summary>
public enum QRXRESTMethod { GET = 0, POST = 1, PUT = 2, DELETE = 3, HEAD = 4 }
