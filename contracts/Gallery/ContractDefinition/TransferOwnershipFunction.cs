/*
 * Describes the `transferOwnership(address)` transaction, whose single argument is the account
 * that is to become the contract's owner.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Project.Contracts.Gallery.ContractDefinition;

public partial class TransferOwnershipFunction : TransferOwnershipFunctionBase { }

[Function("transferOwnership")]
public class TransferOwnershipFunctionBase : FunctionMessage
{
    [Parameter("address", "newOwner", 1)]
    public virtual string NewOwner { get; set; } = string.Empty;
}
