/*
 * Answers questions about a token through SimpleApi and reads its name, description and image from
 * the metadata its URI points to. Creator and owner lookups share Query, which obtains the client
 * and turns failures into a fallback text. GetPropertiesAsync first asks the contract for the URI,
 * then lets ReadMetadataAsync validate it, download the document and pick the members. Without a
 * client these lookups give empty texts, so callers can tell that case from a failed query.
 */
using System.Text.Json.Nodes;
using NftSdkApi.Configurations;
using NftSdkApi.Scripts;
using Ovarek.Engine;
using Ovarek.Facades;

namespace Ovarek.Nft.Core;

/// <summary>The token contract for the screens: the signed-in address, a token's creator and owner, and its
/// metadata. Failed queries give texts that begin with "Unable to get".</summary>
public class SimpleContractService
{
    /// <summary>
    /// These texts are returned in place of a value and not thrown, so a caller has to compare
    /// against them before treating a result as an address or a name.
    /// </summary>
    public const string UnableToGetAuthor = "Unable to get the author";
    public const string UnableToGetOwner = "Unable to get the owner";
    public const string UnableToGetName = "Unable to get name";
    public const string UnableToGetDescription = "Unable to get description";
    public const string UnableToGetImage = "Unable to get Image";

    /// <summary>Bounds of the metadata request: seconds and bytes.</summary>
    public const int MetadataTimeoutSeconds = 10;
    /// <summary>
    /// 1,048,576 bytes.
    /// </summary>
    public const long MetadataMaxBytes = 1024 * 1024;

    readonly SimpleApi _simpleApi;
    readonly NetworkConfiguration _configuration;
    readonly IAccountProvider _accountProvider;

    public SimpleContractService(NetworkConfiguration networkConfiguration)
    {
        _accountProvider = new AccountProvider(networkConfiguration);
        _simpleApi = new SimpleApi(web3 => _accountProvider.GetAccount(web3 as Nethereum.Web3.Web3) ?? throw new NotSignedInException());
        _configuration = networkConfiguration;
    }

    string Network => _configuration.Network.ToString();

    /// <summary>
    /// Needs no client, hence the null argument; the result is null when nobody is signed in.
    /// </summary>
    public string? GetUserAddress() => _accountProvider.GetAccount(null);

    public Task<string> GetAuthorAddressAsync(int tokenId) =>
        Query(web3 => _simpleApi.GetNftCreator(new CreatorModel { TokenId = tokenId }, Network, web3), UnableToGetAuthor);

    public Task<string> GetOwnerAddressAsync(int tokenId) =>
        Query(web3 => _simpleApi.GetNftOwner(new OwnerModel { TokenId = tokenId }, Network, web3), UnableToGetOwner);

    /// <summary>Name, description and image from the token's metadata (http or https only, bounded in time and size).</summary>
    public async Task<(string? name, string? description, string? image)> GetPropertiesAsync(int tokenId, string? contractAddress)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return ("", "", "");
        try
        {
            // A failure in either step, the contract call or the download, ends in the catch below
            // and replaces all three values together, so no partial result is returned.
            var uri = await _simpleApi.GetTokenUri(new TokenUriModel { TokenId = tokenId }, Network, web3);
            return await ReadMetadataAsync(uri);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return (UnableToGetName, UnableToGetDescription, UnableToGetImage);
        }
    }

    /// <summary>
    /// Throws on a bad address, a failed request or unusable JSON; GetPropertiesAsync converts that
    /// into its fallback texts, but a direct caller must catch it.
    /// </summary>
    public static async Task<(string? name, string? description, string? image)> ReadMetadataAsync(string? uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
            throw new InvalidOperationException($"The token's metadata URI \"{uri}\" is not an http or https address.");
        using var request = WebRequest.Get(parsed.AbsoluteUri);
        // Both bounds have to be set before SendAsync to apply to this request.
        request.Timeout = MetadataTimeoutSeconds;
        request.MaxBodyBytes = MetadataMaxBytes;
        request.SetHeader("Content-Type", "application/json; charset=utf-8");
        var response = await request.SendAsync();
        if (!response.IsSuccess) throw new InvalidOperationException($"The token's metadata could not be read: {response.Error}");
        // Valid JSON of another shape, such as "[]" or "null", makes the cast give null and raises
        // InvalidDataException; malformed text already throws in Parse.
        var document = JsonNode.Parse(response.Text) as JsonObject
            ?? throw new InvalidDataException("The token's metadata is not a JSON object.");
        return (Member(document, "name"), Member(document, "description"), Member(document, "image"));
    }

    /// <summary>
    /// Matches names without regard to case and takes the first match, so "Name" serves for "name".
    /// A missing member and a JSON null both give null, since the default pair has a null value.
    /// </summary>
    static string? Member(JsonObject document, string name)
    {
        var node = document.FirstOrDefault(p => string.Equals(p.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
        // A string comes back without its quotes; other kinds come back as JSON text, so the
        // number 7 gives "7" and an object gives its serialized form.
        return node switch
        {
            null => null,
            JsonValue v when v.TryGetValue<string>(out var s) => s,
            _ => node.ToJsonString(),
        };
    }

    /// <summary>
    /// Gives "" without a client and the fallback after a logged failure; awaiting inside the try
    /// is what lets the catch see errors from the query.
    /// </summary>
    async Task<string> Query(Func<Nethereum.Web3.Web3, Task<string>> query, string fallback)
    {
        var web3 = _accountProvider.GetWeb3();
        if (web3 is null) return "";
        try
        {
            return await query(web3);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return fallback;
        }
    }
}
