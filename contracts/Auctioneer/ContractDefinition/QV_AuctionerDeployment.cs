using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QvAuctioner.ContractDefinition;

public partial class QV_AuctionerDeployment : QV_AuctionerDeploymentBase
{
    public QV_AuctionerDeployment() : base(BYTECODE) { }

    public QV_AuctionerDeployment(string byteCode) : base(byteCode) { }
}

public class QV_AuctionerDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QV_AuctionerDeploymentBase() : base(BYTECODE) { }

    public QV_AuctionerDeploymentBase(string byteCode) : base(byteCode) { }
}
