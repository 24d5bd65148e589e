/*
 * Defines the token record read from the cache service and the bodies sent to create or change
 * one. Answers nest whole owner, author and contract objects, while the bodies name owner and
 * author by id only. The bodies fix their JSON names by attribute; NftModel relies on its property
 * names, so underscores must stay: ImageUrl would not match image_url.
 */
using System.Text.Json.Serialization;

namespace NftSdkApi.Scripts.NftApi.Cache.Models;

/// <summary>A token record as the cache service answers it. Member names match the service's snake-case
/// names ignoring case (image_url for <see cref="Image_Url"/>).</summary>
public class NftModel
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? Description { get; set; }
    public string? Price { get; set; }
    public string? Image_Url { get; set; }
    public string? Kv_model_id { get; set; }
    public string? Animation_Url { get; set; }
    /// <summary>
    /// Stays 0 when the answer leaves the field out, so 0 does not prove a reported quantity.
    /// </summary>
    public int Total_Quantity { get; set; }
    public UserModel? Owner { get; set; }
    public UserModel? Author { get; set; }
    public ContractModel? Contract { get; set; }
    public string? Image_Original_Url { get; set; }
    public string? Image_Thumbnail_Url { get; set; }
    public string? Image_Timestamp { get; set; }
}

public class NftModelCreate
{
    [JsonPropertyName("id")] public string? Id { get; set; }
    [JsonPropertyName("owner_id")] public string? Owner_Id { get; set; }
    [JsonPropertyName("author_id")] public string? Author_Id { get; set; }
    [JsonPropertyName("price")] public string? Price { get; set; }
}

/// <summary>
/// Has no id because the request path already names the token.
/// </summary>
public class NftModelUpdate
{
    [JsonPropertyName("owner_id")] public string? Owner_Id { get; set; }
    [JsonPropertyName("author_id")] public string? Author_Id { get; set; }
    [JsonPropertyName("price")] public string? Price { get; set; }
}
