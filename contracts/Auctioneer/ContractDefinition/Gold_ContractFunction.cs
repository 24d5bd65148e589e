/*
 * Pairs the argument-free Gold_Contract call with a DTO for its single address result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class Gold_ContractFunction : Gold_ContractFunctionBase { }

/// <summary>
/// The underscore and capitals belong to the name hashed into the selector.
/// </summary>
[Function("Gold_Contract", "address")]
public class Gold_ContractFunctionBase : FunctionMessage
{
}

public partial class Gold_ContractOutputDTO : Gold_ContractOutputDTOBase { }

[FunctionOutput]
public class Gold_ContractOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("address", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
