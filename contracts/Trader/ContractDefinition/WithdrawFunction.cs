/*
 * Represents a withdraw call, which has no arguments, so its data is the selector alone.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class WithdrawFunction : WithdrawFunctionBase { }

[Function("withdraw")]
public class WithdrawFunctionBase : FunctionMessage
{
}
