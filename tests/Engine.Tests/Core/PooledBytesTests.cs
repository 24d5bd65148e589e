/*
 * Checks that PooledBytes holds an exact copy of its input, refuses access after Dispose and
 * tolerates a second Dispose.
 */
namespace Ovarek.Engine.Tests;

public sealed class PooledBytesTests
{
    [Fact]
    public void Bytes_are_copied_exactly_and_unreachable_once_given_back()
    {
        var bytes = PooledBytes.Copy([1, 2, 3]);
        Assert.Equal([1, 2, 3], bytes.ToArray());
        Assert.Equal(3, bytes.Memory.Length);

        bytes.Dispose();
        Assert.Throws<ObjectDisposedException>(() => bytes.Span.Length);
        Assert.Throws<ObjectDisposedException>(() => bytes.Memory);
    }

    [Fact]
    public void Giving_back_twice_never_hands_one_array_to_two_owners()
    {
        var bytes = PooledBytes.Rent(100_000);
        bytes.Dispose();
        bytes.Dispose();

        // Had the array entered the pool twice, these two rents could both receive it and their
        // spans would overlap.
        using var first = PooledBytes.Rent(100_000);
        using var second = PooledBytes.Rent(100_000);
        Assert.False(first.Span.Overlaps(second.Span));
    }
}
