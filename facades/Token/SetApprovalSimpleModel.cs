namespace Ovarek.Facades;

/// <summary>The operator to approve.</summary>
public class SetApprovalSimpleModel
{
    public string AddressToApprove { get; set; } = string.Empty;
}
