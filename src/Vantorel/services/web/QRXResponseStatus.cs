namespace Vantorel.Services;

/// <summary>How a request ended.</summary>
public enum QRXResponseStatus { None = 0, Completed = 1, Error = 2, TimedOut = 3, Aborted = 4 }
