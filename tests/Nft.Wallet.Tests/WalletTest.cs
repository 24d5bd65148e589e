using System.Numerics;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Nethereum.Hex.HexTypes;
using Nethereum.RPC.Eth.DTOs;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Wallet.Tests;

/// <summary>The token half's test base, and the wallet panels a test made are removed at its end.</summary>
public abstract class WalletTest : NftTest
{
    // Account 1 of the local chain's deterministic test accounts.
    protected const string Key = "0x6cbed15c793ce57650b9877cf6fa156fbef513c4e6134f022a85b1ffdd59b2a1";
    protected const string KeyAddress = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";
    /// <summary>The desktop wallet's default key's account (the local chain's account 4).</summary>
    protected const string DefaultAddress = "0xd03ea8624C8C5987235048901fB614fDcA89b117";
    protected const string Topic = "a1b2c3";
    protected const string Trader = "0x5b1869d9a4c187f2eaa108f3062412ecf0526b24";
    protected const string Token = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab";
    /// <summary>Nothing listens there: a send fails with a connection error, never a refusal.</summary>
    protected const string DeadNode = "http://127.0.0.1:9";
    /// <summary>The chain ids the test wallets know, as a configuration would give them.</summary>
    protected static readonly int[] Chains = [1, 2, 1337];

    protected DesktopWallet NewWallet() => new(Loop, networks: () => Chains);

    /// <summary>A gallery purchase paying <paramref name="wei"/>.</summary>
    protected static TransactionRequest GalleryPurchase(string topic, BigInteger wei, string? from = null, string node = DeadNode) =>
        new(topic, new TransactionInput
        {
            From = from,
            To = "0xcfeb869f69431e42cdb54a4f4f105c19c080a601",
            Data = new Project.Contracts.Gallery.ContractDefinition.PurchaseFunction { TokenId = 2, Amount = 1 }.GetCallData().ToHex(prefix: true),
            Value = new HexBigInteger(wei),
            Gas = new HexBigInteger(300_000),
            GasPrice = new HexBigInteger(30_000_000_000),
        }, node, 1337);

    /// <summary>The trader's purchase of token 5 of <see cref="Token"/>, paid in gold.</summary>
    protected static TransactionRequest GoldPurchase(string topic, string node, string? from = null) =>
        new(topic, new TransactionInput
        {
            From = from,
            To = Trader,
            Data = new Token.Contracts.Contracts.QV_Trader.ContractDefinition.PurchaseFunction { ContractAddr = Token, TokenId = 5 }.GetCallData().ToHex(prefix: true),
            Value = new HexBigInteger(BigInteger.Zero),
            Gas = new HexBigInteger(400_000),
            GasPrice = new HexBigInteger(30_000_000_000),
        }, node, 1337);

    public override void Dispose()
    {
        foreach (var o in SceneObject.FindAllOfType<DesktopWalletPanel>(includeInactive: true)) SceneObject.DestroyImmediate(o.SceneObject);
        base.Dispose();
    }
}
