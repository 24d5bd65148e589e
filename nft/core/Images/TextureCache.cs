using System.Diagnostics.CodeAnalysis;
using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>The in-memory picture cache; main thread only. The cache holds each texture it keeps (see
/// <see cref="Texture2D.Retain"/>); a texture that is replaced or removed is let go, and disposed only when no card
/// still holds it. Clearing keeps the textures, which screens may still show.</summary>
public sealed class TextureCache : ITextureCache
{
    readonly Dictionary<string, Texture2D> _textureCache = new(StringComparer.Ordinal);

    public int Count => _textureCache.Count;

    public bool TryAdd(string key, Texture2D texture)
    {
        if (!_textureCache.TryAdd(key, texture)) return false;
        texture.Retain();
        return true;
    }

    public bool TryRemove(string key)
    {
        if (!_textureCache.Remove(key, out var old)) return false;
        old.Release();
        return true;
    }

    public bool TryGet(string key, [NotNullWhen(true)] out Texture2D? texture) => _textureCache.TryGetValue(key, out texture);

    public bool TryUpdate(string key, Texture2D texture)
    {
        if (!_textureCache.TryGetValue(key, out var old)) return false;
        if (ReferenceEquals(old, texture)) return true;
        _textureCache[key] = texture.Retain();
        old.Release();
        return true;
    }

    public void Clear() => _textureCache.Clear();
}
