/*
 * Reads the contract's goldLimit value: the empty message encodes to the four-byte selector alone,
 * and the DTO receives the uint256 that comes back.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class GoldLimitFunction : GoldLimitFunctionBase { }

[Function("goldLimit", "uint256")]
public class GoldLimitFunctionBase : FunctionMessage
{
}

public partial class GoldLimitOutputDTO : GoldLimitOutputDTOBase { }

[FunctionOutput]
public class GoldLimitOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256", "", 1)]
    public virtual BigInteger ReturnValue1 { get; set; }
}
