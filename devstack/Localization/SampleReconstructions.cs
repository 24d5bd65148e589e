/*
 * Builds the built-in test scene: two reconstructions with their anchored objects, and the ids and
 * coordinates that other code can refer to. Create makes fresh records on each call, because media
 * URLs depend on the base URL passed in. Both reconstructions share one scene frame, so a position
 * is a scene position and not an offset from its anchor. StandInAnswers later turns these records
 * into server answers, sending the sticker dictionaries on member by member.
 */
using System.Numerics;

namespace Ovarek.Devstack.Localization;

/// <summary>The sample street and square. Objects stand in front of a camera at the world origin looking
/// along +z; the square lies 60 m further along z (north).</summary>
public static class SampleReconstructions
{
    /// <summary>
    /// Reconstruction ids are strings here, but the legacy answer writes an id that parses as a
    /// whole number as a JSON number, so "1001" goes out as 1001.
    /// </summary>
    public const string StreetId = "1001";
    public const string SquareId = "1002";
    public const double StreetLatitude = 55.7512436;
    public const double StreetLongitude = 37.6184;
    public const double StreetHeight = 150;
    /// <summary>Object ids of the token-bound objects; the NFT cache stand-in holds AR records for them.</summary>
    public static readonly IReadOnlyList<int> TokenObjectIds = [9001, 9002, 9003];

    /// <summary>
    /// Metres in one degree of latitude, taken as the same everywhere. That is close enough for the
    /// 60 m between the two anchors; a degree of longitude is shorter away from the equator, so
    /// this value does not fit east-west offsets.
    /// </summary>
    const double MetresPerDegreeLatitude = 111320;

    /// <summary>
    /// Turns about the vertical axis; a positive angle swings local +z towards +x. Yaw(30) gives
    /// about (0, 0.259, 0, 0.966), the sine and cosine of half the angle, and the quad's local +z
    /// then points along (0.5, 0, 0.866).
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static IReadOnlyList<SampleReconstruction> Create(string contentBaseUrl)
    {
        // Trailing slashes are cut first, so a base of ".../content" and one of ".../content/"
        // both give ".../content/clip.mp4".
        string Media(string file) => contentBaseUrl.TrimEnd('/') + "/" + file;

        // The street's anchor is the scene origin, and its objects stand from z = 5 to z = 20. The
        // two floats after the rotation size the quad whose corners are sent as the frame; "width"
        // and "height" in a sticker are separate texts, so a resize must change both, as with 1 by
        // 1.4 for object 102. Ids 9001 to 9003 must match TokenObjectIds. The "trajectory_path" of
        // 104 is one string that holds a "points" member without outer braces, not nested JSON.
        var street = new SampleReconstruction(StreetId, StreetLatitude, StreetLongitude, StreetHeight, Vector3.Zero,
        [
            new("101", new(-2.5f, 1.6f, 6), Quaternion.Identity, 1.6f, 0.9f, new Dictionary<string, string>
            {
                ["type"] = "VIDEO", ["path"] = Media("clip.mp4"), ["sticker_text"] = "Street clip",
                ["description"] = "video", ["vertically_aligned"] = "1",
            }),
            new("102", new(2.5f, 1.6f, 6), Quaternion.Identity, 1f, 1.4f, new Dictionary<string, string>
            {
                ["type"] = "IMAGE", ["path"] = Media("poster1.png"), ["sticker_text"] = "Poster",
                ["width"] = "1", ["height"] = "1.4", ["vertically_aligned"] = "1",
            }),
            new("103", new(0, 0, 8), Quaternion.Identity, 1f, 1f, new Dictionary<string, string>
            {
                ["type"] = "3D", ["model_id"] = "cube", ["sticker_text"] = "cube", ["model_scale"] = "0.5", ["grounded"] = "1",
            }),
            new("104", new(0, 0, 13), Quaternion.Identity, 1f, 1f, new Dictionary<string, string>
            {
                ["type"] = "3D", ["bundle_name"] = "duck", ["sticker_text"] = "duck", ["grounded"] = "1",
                ["trajectory_path"] = "\"points\": [[-1.5, -1.5, 0], [1.5, -1.5, 0], [1.5, 1.5, 0], [-1.5, 1.5, 0]]",
                ["trajectory_time_offset"] = "0", ["trajectory_time_period"] = "8",
            }),
            new("105", new(-4, 2.2f, 10), Yaw(30), 1.2f, 0.6f, new Dictionary<string, string>
            {
                ["sticker_type"] = "food", ["sticker_text"] = "Corner Bakery", ["sticker_subtype"] = "Bakery and coffee",
                ["Address"] = "3 Station Road", ["Rating"] = "4.6", ["Feedback amount"] = "128",
                ["Image"] = Media("card.jpg"), ["url_ta"] = "https://example.org/bakery",
            }),
            new("106", new(4, 2.2f, 11), Yaw(-30), 1.2f, 0.6f, new Dictionary<string, string>
            {
                ["sticker_type"] = "place", ["sticker_text"] = "City Museum", ["sticker_subtype"] = "Museum",
                ["on_tap"] = "open_url", ["path"] = "https://example.org/museum",
            }),
            new("107", new(-4, 2.2f, 15), Yaw(20), 1.2f, 0.6f, new Dictionary<string, string>
            {
                ["sticker_type"] = "shop", ["sticker_text"] = "Book Shop", ["sticker_subtype"] = "Books",
                ["Address"] = "8 Station Road", ["Rating"] = "4.1", ["Feedback amount"] = "37",
            }),
            new("108", new(3, 2.5f, 16), Quaternion.Identity, 1.2f, 0.6f, new Dictionary<string, string>
            {
                ["sticker_type"] = "info", ["sticker_text"] = "Bus stop", ["sticker_subtype"] = "Lines 4 and 12",
            }),
            new("109", new(-1, 1.2f, 5), Yaw(15), 0.8f, 0.5f, new Dictionary<string, string>
            {
                ["type"] = "image", ["sticker_subtype"] = "image", ["path"] = Media("card.jpg"),
                ["width"] = "0.8", ["height"] = "0.5", ["vertically_aligned"] = "1",
            }),
            new("110", new(2, 0, 18), Quaternion.Identity, 1f, 1f, new Dictionary<string, string>
            {
                ["description"] = "transfer Square", ["subtype"] = "transfer", ["sticker_text"] = "duck",
            }),
            new("9001", new(-3, 1.6f, 20), Quaternion.Identity, 1.6f, 0.9f, new Dictionary<string, string>
            {
                ["type"] = "VIDEO", ["source"] = "nft-api", ["path"] = Media("clip.mp4"), ["vertically_aligned"] = "1",
            }),
            new("9002", new(0, 1.6f, 20), Quaternion.Identity, 1f, 1f, new Dictionary<string, string>
            {
                ["type"] = "IMAGE", ["source"] = "nft-api", ["path"] = Media("card.jpg"),
                ["width"] = "1", ["height"] = "1", ["vertically_aligned"] = "1",
            }),
            new("9003", new(3, 0, 20), Quaternion.Identity, 1f, 1f, new Dictionary<string, string>
            {
                ["type"] = "3D", ["source"] = "nft-api", ["model_id"] = "cube", ["grounded"] = "1",
            }),
        ]);

        // Added to each object's offset below because positions are in the shared scene frame:
        // object 201 ends at (0, 2, 64), not at (0, 2, 4).
        var squareAnchor = new Vector3(0, 0, 60);
        // The scene anchor and the latitude must move together. 60 / 111320 is about 0.000539
        // degrees, which puts the square at about 55.7517826; changing only one of them would make
        // the map position and the scene disagree.
        var square = new SampleReconstruction(SquareId, StreetLatitude + 60 / MetresPerDegreeLatitude, StreetLongitude,
            StreetHeight, squareAnchor,
        [
            new("201", squareAnchor + new Vector3(0, 2, 4), Quaternion.Identity, 1f, 1.4f, new Dictionary<string, string>
            {
                ["type"] = "IMAGE", ["path"] = Media("poster1.png"), ["width"] = "1", ["height"] = "1.4", ["vertically_aligned"] = "1",
            }),
            new("202", squareAnchor + new Vector3(2, 0, 6), Yaw(45), 1f, 1f, new Dictionary<string, string>
            {
                ["type"] = "3D", ["model_id"] = "duck", ["sticker_text"] = "duck", ["grounded"] = "1",
            }),
            new("203", squareAnchor + new Vector3(-3, 2.2f, 5), Yaw(20), 1.2f, 0.6f, new Dictionary<string, string>
            {
                ["sticker_type"] = "restaurant", ["sticker_text"] = "Square Grill", ["sticker_subtype"] = "Grill",
            }),
        ]);

        return [street, square];
    }
}
