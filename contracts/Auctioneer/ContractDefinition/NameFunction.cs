/*
 * Pairs the argument-free name call with a DTO that decodes its single string result.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class NameFunction : NameFunctionBase { }

[Function("name", "string")]
public class NameFunctionBase : FunctionMessage
{
}

public partial class NameOutputDTO : NameOutputDTOBase { }

[FunctionOutput]
public class NameOutputDTOBase : IFunctionOutputDTO
{
    /// <summary>
    /// A string is dynamic ABI data, reached through an offset word.
    /// </summary>
    [Parameter("string", "", 1)]
    public virtual string ReturnValue1 { get; set; } = string.Empty;
}
