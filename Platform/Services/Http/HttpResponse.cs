namespace Platform.Services.Http;

/// <summary>The outcome of a request: its kind, the HTTP status (0 without an answer), the error text, and the value on success.</summary>
public sealed record HttpResponse<T>(HttpResultKind Kind, int StatusCode, string Error, T? Value)
{
    public bool Succeeded => Kind == HttpResultKind.Success;

    public static HttpResponse<T> Failed(HttpResultKind kind, string error, int statusCode = 0) => new(kind, statusCode, error, default);
}
