namespace Tallyvale.Engine.Net;

/// <summary>One HTTP request: method, absolute URL, optional raw body and headers in the order they are to be set.</summary>
public sealed class HttpRequest
{
    public HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; private set; }
    public string? ContentType { get; private set; }
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    public HttpRequest WithBody(byte[] body, string contentType)
    {
        Body = body;
        ContentType = contentType;
        return this;
    }

    public HttpRequest WithHeader(string name, string value)
    {
        Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }
}
