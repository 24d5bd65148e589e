using System.Numerics;
using Ovarek.Engine;

namespace NftSdkApi.Scripts.Models;

public class NftObject
{
    public const string VideoExtension = ".mp4";

    /// <summary>−1 means no token.</summary>
    public BigInteger NftId { get; set; } = BigInteger.MinusOne;
    public string Name { get; set; } = "";
    public string Description { get; set; } = "";
    public User? Author { get; set; }
    public User? Owner { get; set; }
    /// <summary>The loaded picture; set by the screens once it has loaded.</summary>
    public Texture2D? Image { get; set; }
    public string ResizedImageUrl { get; set; } = "";
    public string OriginalImageUrl { get; set; } = "";
    public string ThumbnailImageUrl { get; set; } = "";
    /// <summary>Unix seconds in decimal, or empty; part of the image cache's file names.</summary>
    public string ImageTimestampUnix { get; set; } = "";
    public decimal Price { get; set; }
    public string Ar3DModelId { get; set; } = "";
    public string AnimationPath { get; set; } = "";
    public int TotalAmount { get; set; }
    public Contract? Contract { get; set; }
    /// <summary>Copies still on sale; filled from the blockchain service, never by the mapper.</summary>
    public BigInteger RemainingAmount { get; set; } = BigInteger.Zero;

    public TokenType Type
    {
        get
        {
            if (!string.IsNullOrEmpty(Ar3DModelId)) return TokenType.Object3D;
            if (!string.IsNullOrEmpty(AnimationPath) && AnimationPath.EndsWith(VideoExtension, StringComparison.Ordinal))
                return TokenType.Video;
            return TokenType.Image;
        }
    }

    public string AssetPath => Type switch
    {
        TokenType.Video => AnimationPath,
        TokenType.Object3D => Ar3DModelId,
        _ => ResizedImageUrl,
    };

    public string AuthorDisplayValue => Author?.DisplayValue ?? "";
    public string OwnerDisplayValue => Owner?.DisplayValue ?? "";
}
