namespace Ovarek.Facades;

/// <summary>A transfer of a token from the own address.</summary>
public class TransferModel
{
    public string RecipientAddress { get; set; } = string.Empty;
    public int TokenId { get; set; }
    public int Amount { get; set; }
}

/// <summary>A transfer of one copy.</summary>
public class TransferNFTModel : TransferModel
{
    public TransferNFTModel() => Amount = 1;
}
