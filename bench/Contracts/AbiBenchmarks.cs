/*
 * Measures ABI work in memory, with no chain involved. Setup encodes a list of offers once for
 * each list size, and the decoding benchmark reads that text again and again, while the encoding
 * benchmark builds its own small call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Nethereum.ABI.FunctionEncoding;
using Nethereum.Contracts;
using Nethereum.Hex.HexConvertors.Extensions;
using Token.Contracts.Contracts.QV_Trader.ContractDefinition;
using GalleryPurchase = Project.Contracts.Gallery.ContractDefinition.PurchaseFunction;

namespace Ovarek.Bench.Contracts;

/// <summary>ABI encoding of a gallery purchase and decoding of the trader's list of offers.</summary>
[MemoryDiagnoser]
public class AbiBenchmarks
{
    [Params(10, 100)]
    public int Offers { get; set; }

    string offersOutput = "";
    readonly FunctionCallDecoder decoder = new();

    [GlobalSetup]
    public void Setup()
    {
        // Ids start at 1 and prices at 151, so with 10 offers the last one has id 10 and price
        // 160.
        var output = new ShowAllTokenOffersOutputDTO
        {
            ReturnValue1 = Enumerable.Range(1, Offers).Select(i => new SlotForSelling
            {
                TokenId = i,
                ContractAddr = "0xe78a0f7e598cc8b0bb87894b0f60dd2a88d6a8ab",
                Price = 150 + i,
                Seller = "0xffcf8fdee72ac11b5c542428b35eef5769c409f0",
                Creator = "0x22d491bde2303f2f43325b2108d26f1eaba1e32b",
            }).ToList(),
        };
        // Encoding from the same attributed type that DecodeOfferList decodes into keeps both
        // layouts in step; ToHex(true) adds the 0x prefix.
        offersOutput = new ParametersEncoder().EncodeParametersFromTypeAttributes(typeof(ShowAllTokenOffersOutputDTO), output).ToHex(true);
    }

    /// <summary>
    /// The message object is created inside the method, so its allocation counts towards the
    /// result.
    /// </summary>
    [Benchmark]
    public byte[] EncodePurchaseCall() =>
        new GalleryPurchase { TokenId = new BigInteger(7), Amount = new BigInteger(3) }.GetCallData();

    [Benchmark]
    public int DecodeOfferList() =>
        decoder.DecodeFunctionOutput<ShowAllTokenOffersOutputDTO>(offersOutput).ReturnValue1.Count;
}
