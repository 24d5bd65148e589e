namespace Ovarek.Facades;

/// <summary>A new wallet address.</summary>
public class ChangeWalletModel
{
    public string newWallet { get; set; } = string.Empty;
}
