/*
 * Describes the `renounceOwnership` transaction, which has no arguments, so its call data is the
 * selector alone.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class RenounceOwnershipFunction : RenounceOwnershipFunctionBase { }

[Function("renounceOwnership")]
public class RenounceOwnershipFunctionBase : FunctionMessage
{
}
