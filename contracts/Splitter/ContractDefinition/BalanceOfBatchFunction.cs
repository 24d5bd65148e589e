/*
 * Describes the `balanceOfBatch` read, which sends accounts and token ids as two parallel arrays
 * and gets one array of balances back.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class BalanceOfBatchFunction : BalanceOfBatchFunctionBase { }

[Function("balanceOfBatch", "uint256[]")]
public class BalanceOfBatchFunctionBase : FunctionMessage
{
    [Parameter("address[]", "accounts", 1)]
    public virtual List<string> Accounts { get; set; } = new();

    /// <summary>
    /// Pairs with Accounts by index, so both lists need the same length and the balances follow
    /// that order.
    /// </summary>
    [Parameter("uint256[]", "ids", 2)]
    public virtual List<BigInteger> Ids { get; set; } = new();
}

public partial class BalanceOfBatchOutputDTO : BalanceOfBatchOutputDTOBase { }

[FunctionOutput]
public class BalanceOfBatchOutputDTOBase : IFunctionOutputDTO
{
    [Parameter("uint256[]", "", 1)]
    public virtual List<BigInteger> ReturnValue1 { get; set; } = new();
}
