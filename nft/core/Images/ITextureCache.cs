using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>Decoded token pictures by cache file name, shared by every image loader of the process.</summary>
public interface ITextureCache
{
    bool TryAdd(string key, Texture2D texture);
    bool TryRemove(string key);
    bool TryGet(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Texture2D? texture);
    bool TryUpdate(string key, Texture2D texture);
    void Clear();
}
