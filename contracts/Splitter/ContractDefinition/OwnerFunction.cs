/*
 * Describes the contract's `owner` read, which takes no arguments.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class OwnerFunction : OwnerFunctionBase { }

[Function("owner", "address")]
public class OwnerFunctionBase : FunctionMessage
{
}

public partial class OwnerOutputDTO : OwnerOutputDTOBase { }

[FunctionOutput]
public class OwnerOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A hex string; after ownership is renounced, contracts conventionally report the zero address
    /// here.
    /// </summary>
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
