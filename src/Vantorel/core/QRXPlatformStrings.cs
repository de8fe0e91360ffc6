using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>Authored configuration: production texts per platform.</summary>
public class QRXPlatformStrings
{
    public QRXEnvironmentStrings[] values = Array.Empty<QRXEnvironmentStrings>();

    /// <summary>The first Android entry's text; the last entry's when none is for Android; null without entries.</summary>
    public string? platformValue
    {
        get
        {
            if (values is null || values.Length == 0) return null;
            foreach (var v in values)
                if (v.platform == RuntimePlatform.Android) return v.productionValue;
            return values[^1].productionValue;
        }
    }
}
