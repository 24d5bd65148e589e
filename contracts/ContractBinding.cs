using Nethereum.Contracts.ContractHandlers;
using Nethereum.Web3;

namespace Ovarek.Contracts;

/// <summary>What every contract binding holds: the client, the handler of the contract's checked address, and
/// the sending address its messages carry.</summary>
public abstract class ContractBinding
{
    protected ContractBinding(IWeb3 web3, string contractAddress, string fromAddress)
    {
        Web3 = web3;
        ContractHandler = web3.Eth.GetContractHandler(ContractAddress.Require(contractAddress));
        FromAddress = fromAddress;
    }

    public IWeb3 Web3 { get; }

    public ContractHandler ContractHandler { get; }

    public string FromAddress { get; set; }
}
