using System.Numerics;
using System.Text.Json.Serialization;
using NftSdkApi.Scripts.Enums;

namespace NftSdkApi.Scripts.NftApi.Blockchain.Models;

/// <summary>The user's transactions on one network, in the order the service sends them.</summary>
public class TransactionsResponse
{
    public List<TransactionInfoResponse>? Transactions { get; set; }
}

public class TransactionInfoResponse
{
    public string? Hash { get; set; }
    /// <summary>Unix seconds, UTC.</summary>
    public long TimeStamp { get; set; }
    public TransactionStatus Status { get; set; }
    public string? Link { get; set; }

    public DateTime DateTimeUTC => DateTime.UnixEpoch.AddSeconds(TimeStamp);
}

/// <summary>Whether a sent transaction has completed.</summary>
public class TransactionStatusResponse
{
    [JsonPropertyName("status")] public bool Status { get; set; }
}

public class SupplyResponse
{
    public BigInteger Supply { get; set; }
}
