namespace Ovarek.Facades;

/// <summary>The operator to approve.</summary>
public class SetApprovalTraderModel
{
    public string AddressToApprove { get; set; } = string.Empty;
}
