/*
 * Queries numberOfMintedGold, which takes no arguments, and holds its answer.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class NumberOfMintedGoldFunction : NumberOfMintedGoldFunctionBase { }

[Function("numberOfMintedGold", "uint256")]
public class NumberOfMintedGoldFunctionBase : FunctionMessage
{
}

public partial class NumberOfMintedGoldOutputDTO : NumberOfMintedGoldOutputDTOBase { }

/// <summary>
/// FunctionOutput marks the class as a decoding target, filled through its Parameter attributes.
/// </summary>
[FunctionOutput]
public class NumberOfMintedGoldOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
