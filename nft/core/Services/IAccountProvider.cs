using Nethereum.Web3;

namespace NftSdkApi.Scripts;

/// <summary>The signed-in user's address and a blockchain client that signs for them.</summary>
public interface IAccountProvider
{
    /// <summary>The user's address; none when nobody is signed in.</summary>
    string? GetAccount(Web3? web3);

    /// <summary>A client bound to the signed-in user; none without a key or a connected wallet session.</summary>
    Web3? GetWeb3();
}
