using System.Buffers;

namespace Ovarek.Net;

/// <summary>Reads an answer body, after decompression, up to a size bound: a longer one stops at the bound
/// with an <see cref="InvalidDataException"/>, whether its length was announced or not.</summary>
static class BoundedBody
{
    const int ChunkSize = 64 * 1024;

    /// <param name="progress">Called with the bytes received so far and the announced length (null when none).</param>
    public static async Task<byte[]> ReadAsync(HttpContent content, long maxBytes, CancellationToken token,
        Action<long, long?>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        var length = content.Headers.ContentLength;
        if (length > maxBytes) throw TooLarge(maxBytes);
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var received = new MemoryStream(length is > 0 ? (int)length.Value : 0);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                if (received.Length + read > maxBytes) throw TooLarge(maxBytes);
                received.Write(chunk, 0, read);
                progress?.Invoke(received.Length, length);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return received.ToArray();
    }

    public static InvalidDataException TooLarge(long maxBytes) => new($"The answer is larger than the limit of {maxBytes} bytes.");
}
