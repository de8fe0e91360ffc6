namespace Vantorel.Services;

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
