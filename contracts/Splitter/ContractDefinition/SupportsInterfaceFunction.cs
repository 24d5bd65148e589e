/*
 * Describes the ERC-165 `supportsInterface` read, which asks whether the contract implements a
 * given interface.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class SupportsInterfaceFunction : SupportsInterfaceFunctionBase { }

[Function("supportsInterface", "bool")]
public class SupportsInterfaceFunctionBase : FunctionMessage
{
    /// <summary>
    /// Must be set to the four bytes of the interface id, in the order in which the id is written
    /// in hex.
    /// </summary>
    [Parameter("bytes4", "interfaceId", 1)]
    public virtual byte[] InterfaceId { get; set; } = Array.Empty<byte>();
}

public partial class SupportsInterfaceOutputDTO : SupportsInterfaceOutputDTOBase { }

[FunctionOutput]
public class SupportsInterfaceOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("bool", "", 1)]
    public virtual bool ReturnValue1 { get; set; }
}
