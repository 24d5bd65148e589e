using System.Numerics;
using Nethereum.ABI.FunctionEncoding.Attributes;
using Nethereum.Contracts;

namespace Token.Contracts.Contracts.QV_Splitter.ContractDefinition;

public partial class QvSplitterDeployment : QvSplitterDeploymentBase
{
    public QvSplitterDeployment() : base(BYTECODE) { }

    public QvSplitterDeployment(string byteCode) : base(byteCode) { }
}

public class QvSplitterDeploymentBase : ContractDeploymentMessage
{
    // The client never deploys this contract; the creation code of the deployed one is not shipped with it.
    public static string BYTECODE = string.Empty;

    public QvSplitterDeploymentBase() : base(BYTECODE) { }

    public QvSplitterDeploymentBase(string byteCode) : base(byteCode) { }
}
