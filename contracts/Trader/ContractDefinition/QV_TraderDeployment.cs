using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Trader.ContractDefinition;

public partial class QV_TraderDeployment : QV_TraderDeploymentBase
{
    public QV_TraderDeployment() : base(BYTECODE) { }

    public QV_TraderDeployment(string byteCode) : base(byteCode) { }
}

public class QV_TraderDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QV_TraderDeploymentBase() : base(BYTECODE) { }

    public QV_TraderDeploymentBase(string byteCode) : base(byteCode) { }
}
