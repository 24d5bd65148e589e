namespace Ovarek.Facades;

/// <summary>A transfer of trader tokens (gold at id 0) from the own address.</summary>
public class TransferModelTraderApi
{
    public string RecipientAddress { get; set; } = string.Empty;
    public int TokenId { get; set; }
    public int Amount { get; set; }

    /// <summary>A fresh one-byte data argument at every read.</summary>
    public byte[] magic => new byte[1];
}
