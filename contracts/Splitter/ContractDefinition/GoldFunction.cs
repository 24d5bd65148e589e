/*
 * Describes the `GOLD` read, which takes no arguments and returns one uint256.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class GoldFunction : GoldFunctionBase { }

/// <summary>
/// The capitals matter, as the selector is hashed from the exact name.
/// </summary>
[Function("GOLD", "uint256")]
public class GoldFunctionBase : FunctionMessage
{
}

public partial class GoldOutputDTO : GoldOutputDTOBase { }

[FunctionOutput]
public class GoldOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
