namespace NftSdkApi.Scripts.Enums;

/// <summary>What the token screens did to the current AR object's token link.</summary>
public enum OperationStatus
{
    None = 0,
    Linked = 1,
    Updated = 2,
    Unlinked = 3,
    Deleted = 4,
}
