/*
 * Holds the user record read from the cache service and the bodies that create or rename one.
 */
using System.Text.Json.Serialization;

namespace NftSdkApi.Scripts.NftApi.Cache.Models;

/// <summary>A user record; <see cref="Id"/> is the wallet address.</summary>
public class UserModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
}

public class UserModelCreate
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
}

/// <summary>
/// Only the name is sent; the request path picks the user.
/// </summary>
public class UserModelUpdate
{
    [JsonPropertyName("name")] public string? Name { get; set; }
}
