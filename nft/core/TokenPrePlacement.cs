using NftSdkApi.Scripts.Models;

namespace NftSdkApi.Scripts;

/// <summary>A token picked for placement: its kind, the token and its asset path.</summary>
public class TokenPrePlacement(TokenType type, NftObject nft, string path)
{
    public TokenType Type { get; set; } = type;
    public NftObject Nft { get; set; } = nft;
    public string Path { get; set; } = path;
}
