using System.Buffers;

namespace Ovarek.Engine;

/// <summary>Bytes in an array borrowed from the shared pool and given back on <see cref="Dispose"/>. A camera frame's
/// JPEG and its request body are megabytes each, made every few seconds: fresh arrays of that size land on the
/// large object heap and keep the process growing until a full collection.</summary>
public sealed class PooledBytes : IDisposable
{
    byte[]? array;

    PooledBytes(byte[] array, int length)
    {
        this.array = array;
        Length = length;
    }

    public int Length { get; }

    /// <summary>Room for exactly <paramref name="length"/> bytes, to be written through <see cref="Span"/>.</summary>
    public static PooledBytes Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return new PooledBytes(length == 0 ? [] : ArrayPool<byte>.Shared.Rent(length), length);
    }

    public static PooledBytes Copy(ReadOnlySpan<byte> data)
    {
        var bytes = Rent(data.Length);
        data.CopyTo(bytes.Span);
        return bytes;
    }

    public Span<byte> Span => Array.AsSpan(0, Length);

    public ReadOnlyMemory<byte> Memory => Array.AsMemory(0, Length);

    public byte[] ToArray() => Span.ToArray();

    byte[] Array => array ?? throw new ObjectDisposedException(nameof(PooledBytes));

    /// <summary>Gives the array back; only once nothing reads the bytes any more (a request sent, an answer come).</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref array, null) is { Length: > 0 } a) ArrayPool<byte>.Shared.Return(a);
    }
}
