/*
 * Encodes a renounceOwnership transaction, whose call data is the four-byte selector alone.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class RenounceOwnershipFunction : RenounceOwnershipFunctionBase { }

[Function("renounceOwnership")]
public class RenounceOwnershipFunctionBase : FunctionMessage
{
}
