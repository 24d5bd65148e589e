using System.Diagnostics.CodeAnalysis;
using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>The in-memory picture cache; main thread only. A texture that is replaced or removed is released,
/// since nothing else holds it for the cache; clearing keeps the textures, which screens may still show.</summary>
public sealed class TextureCache : ITextureCache
{
    readonly Dictionary<string, Texture2D> _textureCache = new(StringComparer.Ordinal);

    public int Count => _textureCache.Count;

    public bool TryAdd(string key, Texture2D texture) => _textureCache.TryAdd(key, texture);

    public bool TryRemove(string key)
    {
        if (!_textureCache.Remove(key, out var old)) return false;
        old.Dispose();
        return true;
    }

    public bool TryGet(string key, [NotNullWhen(true)] out Texture2D? texture) => _textureCache.TryGetValue(key, out texture);

    public bool TryUpdate(string key, Texture2D texture)
    {
        if (!_textureCache.TryGetValue(key, out var old)) return false;
        _textureCache[key] = texture;
        if (!ReferenceEquals(old, texture)) old.Dispose();
        return true;
    }

    public void Clear() => _textureCache.Clear();
}
