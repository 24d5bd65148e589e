/*
 * Describes the createNFT call, which takes no arguments and is declared to return a uint256.
 */
using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class CreateNFTFunction : CreateNFTFunctionBase { }

[Function("createNFT", "uint256")]
public class CreateNFTFunctionBase : FunctionMessage
{
}
