using Ovarek.Engine;

namespace Ovarek.Nft.Core;

/// <summary>The clock of the contract services' waits and the bound on waiting for a transaction.</summary>
public static class ContractServiceSettings
{
    public const string CompletionTimeoutSetting = "Nft.TransactionWaitMinutes";
    public const double DefaultCompletionTimeoutMinutes = 10;

    /// <summary>Tests swap in a clock they advance by hand.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    // Timers take at most about 49 days.
    const double MaxCompletionTimeoutMinutes = 60 * 24 * 30;

    /// <summary>The setting in minutes; a value that is not positive gives the default, a huge one 30 days.</summary>
    public static TimeSpan CompletionTimeout =>
        TimeSpan.FromMinutes(BuildSettings.GetNumber(CompletionTimeoutSetting, DefaultCompletionTimeoutMinutes) is var m && m > 0
            ? Math.Min(m, MaxCompletionTimeoutMinutes)
            : DefaultCompletionTimeoutMinutes);
}
