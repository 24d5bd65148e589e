using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV.ContractDefinition;

public partial class QvDeployment : QvDeploymentBase
{
    public QvDeployment() : base(BYTECODE) { }

    public QvDeployment(string byteCode) : base(byteCode) { }
}

public class QvDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QvDeploymentBase() : base(BYTECODE) { }

    public QvDeploymentBase(string byteCode) : base(byteCode) { }
}
