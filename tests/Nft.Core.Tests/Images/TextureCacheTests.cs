/*
 * Checks who disposes a cached texture, using three one-pixel textures: replacing or removing an
 * entry disposes the texture it held, while clearing drops the entries but leaves their textures
 * alive for screens that may still show them.
 */
using Ovarek.Engine;

namespace Ovarek.Nft.Core.Tests.Images;

public class TextureCacheTests
{
    [Fact]
    public void Replacing_or_removing_a_texture_releases_it_and_clearing_keeps_what_screens_show()
    {
        var cache = new TextureCache();
        Texture2D a = new(1, 1), b = new(1, 1), c = new(1, 1);
        Assert.False(cache.TryUpdate("k", a));
        Assert.False(cache.TryGet("k", out _));
        Assert.True(cache.TryAdd("k", a));
        Assert.False(cache.TryAdd("k", b));

        Assert.True(cache.TryUpdate("k", b));
        Assert.True(a.IsDisposed);
        Assert.True(cache.TryGet("k", out var got) && got == b);
        // Storing the texture that is already held must succeed without disposing it.
        Assert.True(cache.TryUpdate("k", b));
        Assert.False(b.IsDisposed);

        Assert.True(cache.TryRemove("k"));
        Assert.True(b.IsDisposed);
        Assert.False(cache.TryRemove("k"));

        cache.TryAdd("c", c);
        cache.Clear();
        Assert.Equal(0, cache.Count);
        Assert.False(c.IsDisposed);
    }
}
