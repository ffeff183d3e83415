using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Fathom.Cloud.Http;

public sealed class BodyTooLargeException(int limit) : Exception($"The body is larger than {limit} bytes.");

/// <summary>
/// Reads a request body, refusing it as soon as it passes the limit. A body that cannot be read to its end
/// comes out as a <see cref="BadHttpRequestException"/>, which the response middleware answers with its 4xx.
/// </summary>
internal static class BodyReader
{
    public static async Task<byte[]> ReadAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        if (request.ContentLength > limit)
            throw new BodyTooLargeException(limit);
        var sizeFeature = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
            sizeFeature.MaxRequestBodySize = limit;
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit)
                    throw new BodyTooLargeException(limit);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw new BodyTooLargeException(limit);
        }
        catch (IOException ex) when (ex is not BadHttpRequestException && !cancellationToken.IsCancellationRequested)
        {
            // Kestrel reports some framing faults (a chunk size past 64 bits) as a plain I/O error: still the client's.
            throw new BadHttpRequestException(ex.Message, StatusCodes.Status400BadRequest, ex);
        }
        return buffer.ToArray();
    }
}
