using System.Text.Json.Serialization;

namespace NftSdkApi.Scripts.NftApi.Cache.Models;

/// <summary>An AR record as the cache service answers it; <see cref="Nft"/> is absent when no token is bound.</summary>
public class ArModel
{
    public int Id { get; set; }
    public bool Published { get; set; }
    public NftModel? Nft { get; set; }
}

public class ArModelCreate
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("published")] public bool Published { get; set; }
}

public class ArModelUpdate
{
    [JsonPropertyName("published")] public bool Published { get; set; }
}

/// <summary>One AR record looked up: the record, or <see cref="Missing"/> when the service answered that there is
/// none. Both empty means the request failed.</summary>
public sealed record ArLookup(ArModel? Record, bool Missing);
