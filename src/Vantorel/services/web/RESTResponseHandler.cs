namespace Vantorel.Services;

/// <summary>Receives the answer to a request.</summary>
public delegate void RESTResponseHandler(QRXRESTResponse response);
