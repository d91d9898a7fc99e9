using System.Text.Json;
using System.Text.Json.Serialization;

namespace Skitter.Server.Api;

/// <summary>
/// Reads a request's JSON body: JSON only, at most <see cref="MaxBytes"/> (checked while reading,
/// whatever the headers claim), no unknown or duplicate members, nothing but the expected shape.
/// </summary>
internal static class JsonBody
{
    public const int MaxBytes = 4096;

    /// <summary>
    /// MaxDepth binds writing too: a board answer nests three levels, object, array and row.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 4,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed class Rejected(int status, string message) : Exception(message)
    {
        public int Status { get; } = status;
    }

    /// <param name="maxBytes">the body's limit: <see cref="MaxBytes"/> unless the endpoint takes larger bodies (and raised the server's limit for the request)</param>
    public static async Task<T> ReadAsync<T>(HttpRequest request, CancellationToken ct, int maxBytes = MaxBytes) where T : class
    {
        if (request.ContentType == null || !request.ContentType.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw new Rejected(StatusCodes.Status415UnsupportedMediaType, "the body must be application/json");
        if (request.ContentLength > maxBytes) throw new Rejected(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        // Sized by what the body says it holds, and grown as it comes otherwise: a large limit
        // (a round's replay) does not cost every request its whole size.
        int first = (int)Math.Min(request.ContentLength ?? MaxBytes, maxBytes) + 1;
        var buffer = new byte[Math.Max(first, 1024)];
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (buffer.Length > maxBytes) break;
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1L));
                }
                int n = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (n == 0) break;
                length += n;
            }
        }
        catch (IOException)
        {
            // A broken chunk size or framing (or a body cut off): the client's fault, not the server's.
            throw new Rejected(StatusCodes.Status400BadRequest, "the body is not well-formed HTTP");
        }
        if (length > maxBytes) throw new Rejected(StatusCodes.Status413PayloadTooLarge, "the body is too large");
        try
        {
            return JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), Options)
                ?? throw new Rejected(StatusCodes.Status400BadRequest, "the body must be a JSON object");
        }
        catch (JsonException)
        {
            throw new Rejected(StatusCodes.Status400BadRequest, "the body is not the expected JSON");
        }
    }
}
