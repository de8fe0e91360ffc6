namespace Vantorel.Standard;

/// <summary>A rewarded video's analytics parameters, growing as the video goes on.</summary>
public interface QRXIAdEventParams
{
    void Add(string key, object? value);
    /// <summary>A copy of the parameters as they stand.</summary>
    Dictionary<string, object?> ToDictionary();
}
