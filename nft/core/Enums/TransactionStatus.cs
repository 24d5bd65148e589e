/*
 * Transaction outcomes, with descriptions that EnumUtility can read as texts.
 */
using System.ComponentModel;

namespace NftSdkApi.Scripts.Enums;

public enum TransactionStatus
{
    [Description("Fail")] Fail = 0,
    [Description("Success")] Success = 1,
    [Description("Dropped & Replaced")] DroppedAndReplaced = 2,
    [Description("Pending...")] Pending = 3,
}
