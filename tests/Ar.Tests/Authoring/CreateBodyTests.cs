/*
 * Pins the exact JSON text that AddModel.CreateBody writes for a new object, and the mapping from
 * token kinds to creation kinds in KindOf. Each expected body is the shared Pose prefix joined to
 * a sticker part from Kinds, so a change in field order, spacing or number format fails the
 * comparison.
 */
using System.Globalization;
using System.Numerics;

namespace Ovarek.Ar.Tests.Authoring;

public sealed class CreateBodyTests
{
    /// <summary>
    /// Ends in a comma with the outer object still open; the closing brace is at the end of each
    /// sticker text.
    /// </summary>
    const string Pose = "{\"reconstruction_id\":1001,\"pose\":{\"position\":{\"x\":0.5,\"y\":-1,\"z\":1.5},\"orientation\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.9}},";

    /// <summary>
    /// Sizes are written as quoted strings, unlike the pose numbers. Pictures and videos carry the
    /// scale 1.25 as width and height, a 3D object as model_scale. The first row also shows that
    /// quotes are escaped while é stays as it is.
    /// </summary>
    public static TheoryData<AddModel.TypeForCreation, string, string, string> Kinds => new()
    {
        {
            AddModel.TypeForCreation.KV_2D, "Café \"Nord\"", "http://c/media/resources/images/freeNFT.png",
            "\"description\":{\"sticker\":{\"sticker_text\":\"Café \\\"Nord\\\"\",\"type\":\"IMAGE\",\"width\":\"1.25\",\"height\":\"1.25\",\"path\":\"http://c/media/resources/images/freeNFT.png\",\"source\":\"nft-api\"}}}"
        },
        {
            AddModel.TypeForCreation.NFT_2D, "NFT Image", "http://c/media/resources/images/freeNFT.png",
            "\"description\":{\"sticker\":{\"sticker_text\":\"NFT Image\",\"type\":\"IMAGE\",\"width\":\"1.25\",\"height\":\"1.25\",\"path\":\"http://c/media/resources/images/freeNFT.png\",\"source\":\"nft-api\"}}}"
        },
        {
            AddModel.TypeForCreation.NFT_Video, "NFT Video", "http://c/media/video/freeNFT.mp4",
            "\"description\":{\"sticker\":{\"sticker_text\":\"NFT Video\",\"type\":\"VIDEO\",\"width\":\"1.25\",\"height\":\"1.25\",\"path\":\"http://c/media/video/freeNFT.mp4\",\"source\":\"nft-api\"}}}"
        },
        {
            AddModel.TypeForCreation.NFT_3D, "NFT 3D Object", AddModel.defBundleId,
            "\"description\":{\"sticker\":{\"sticker_text\":\"NFT 3D Object\",\"model_id\":\"duck\",\"model_scale\":\"1.25\",\"type\":\"3D\",\"subtype\":\"OBJECT\",\"vertically_aligned\":\"1\",\"grounded\":\"0\",\"path\":\"02d689bc-b2ea-4170-a0fd-e37fe786d92a\",\"source\":\"nft-api\"}}}"
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_create_body_is_the_same_byte_for_byte_in_every_culture(AddModel.TypeForCreation kind, string name, string path, string sticker)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "en-US", "de-DE" })
            {
                // German formatting would write 1.25 as 1,25 and 0.5 as 0,5, which breaks the
                // JSON, so both cultures must give the same text.
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                // The model id "duck" is passed for every kind, but only the 3D body may contain
                // it.
                var body = AddModel.CreateBody(1001, new Vector3(0.5f, -1, 1.5f), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), kind, name, "duck", path, 1.25f);
                Assert.Equal(Pose + sticker, body);
            }
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// Both 5 and -1 give the KV image, so a number outside the three NFT kinds falls back instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "NFT_2D", "NFT Image")]
    [InlineData(1, "NFT_3D", "NFT 3D Object")]
    [InlineData(2, "NFT_Video", "NFT Video")]
    [InlineData(5, "KV_2D", "KV Image")]
    [InlineData(-1, "KV_2D", "KV Image")]
    public void Token_kinds_give_the_creation_kind_and_name(int tokenType, string kind, string name) =>
        Assert.Equal((Enum.Parse<AddModel.TypeForCreation>(kind), name), AddModel.KindOf(tokenType));

    [Fact]
    public void A_pose_that_is_not_finite_is_never_written()
    {
        // JSON has no notation for NaN, so the body is refused with an exception before any text
        // is returned.
        Assert.Throws<ArgumentException>(() => AddModel.CreateBody(1, new Vector3(float.NaN, 0, 0), Quaternion.Identity,
            AddModel.TypeForCreation.NFT_2D, "x", "", "p", 1));
    }
}
