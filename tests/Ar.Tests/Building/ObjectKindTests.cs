/*
 * Pins down, with tables of inputs, how a sticker's text fields decide what gets built: the object
 * kind, the label template, the model settings and the scale factor. The checks call ObjectKinds
 * directly, without a scene or loop. Several rows satisfy more than one rule at once, so they fix
 * the order of the rules as well as the matches.
 */
namespace Ovarek.Ar.Tests.Building;

public sealed class ObjectKindTests
{
    /// <summary>
    /// The path is tried first: "clip.mp4" is a video even with type IMAGE, and a query after .mp4
    /// does no harm. Case matters in places: "clip.MP4" and sub kind "3DObject" both fall through
    /// to Label, whereas type matches "3D" and "3d" alike. The transfer keyword makes a model from
    /// either the description or subType.
    /// </summary>
    [Theory]
    [InlineData("clip.mp4", "IMAGE", "", "", "", AnchoredKind.Video)]
    [InlineData("https://h/v.mp4?x=1", "3D", "3dobject", "", "", AnchoredKind.Video)]
    [InlineData("clip.MP4", "", "", "", "", AnchoredKind.Label)]
    [InlineData("pic.png", "Image", "", "", "", AnchoredKind.Image)]
    [InlineData("", "IMAGE", "", "", "", AnchoredKind.Image)]
    [InlineData("", "", "3DButton", "", "", AnchoredKind.Image)]
    [InlineData("", "", "Image", "", "", AnchoredKind.Image)]
    [InlineData("", "3D", "", "", "", AnchoredKind.Model3D)]
    [InlineData("", "my 3d thing", "", "", "", AnchoredKind.Model3D)]
    [InlineData("", "", "3dobject", "", "", AnchoredKind.Model3D)]
    [InlineData("", "", "3DObject", "", "", AnchoredKind.Label)]
    [InlineData("models/3dobject/a", "", "", "", "", AnchoredKind.Model3D)]
    [InlineData("", "", "", "", "Transfer to the tower", AnchoredKind.Model3D)]
    [InlineData("", "", "", "TRANSFER", "", AnchoredKind.Model3D)]
    [InlineData("", "", "", "OBJECT", "Cafe", AnchoredKind.Label)]
    [InlineData("", "", "", "", "", AnchoredKind.Label)]
    public void Kind_follows_path_kind_subkind_and_keywords_in_order(string path, string type, string subKind, string subType, string description, AnchoredKind kind)
    {
        var s = new StickerInfo { sPath = path, type = type, sSubType = subKind, subType = subType, sDescription = description };
        Assert.Equal(kind, ObjectKinds.Select(s));
    }

    /// <summary>
    /// Case is ignored, as "gift SHOP" shows, and a category without a known word, or an empty one,
    /// gets the general template.
    /// </summary>
    [Theory]
    [InlineData("Fast Food Shop", PlaceLabelKind.Food)]
    [InlineData("Restaurant", PlaceLabelKind.Food)]
    [InlineData("Place of interest", PlaceLabelKind.Place)]
    [InlineData("gift SHOP", PlaceLabelKind.Shop)]
    [InlineData("Museum", PlaceLabelKind.General)]
    [InlineData("", PlaceLabelKind.General)]
    public void Label_template_follows_the_place_category_food_first(string sType, PlaceLabelKind kind) =>
        Assert.Equal(kind, ObjectKinds.SelectLabel(sType));

    /// <summary>
    /// The bundle name counts only with a 3D type; otherwise the text is the reference. A vertical
    /// object has gravity unless its name says nograv, as in "nograv_bird". Names such as quarry
    /// and santa2 are landed without the grounded flag, and navgarden is a navigation mesh as well.
    /// </summary>
    [Theory]
    [InlineData("3D", "Tree-01", "Oak", false, false, "", "tree-01", true, false, false)]
    [InlineData("3D", "", "Oak", true, false, "", "oak", false, false, false)]
    [InlineData("", "Bundle", "Oak", true, false, "", "oak", false, false, false)]
    [InlineData("3D", "nograv_bird", "", true, false, "", "nograv_bird", true, false, false)]
    [InlineData("3D", "b", "", false, true, "", "b", true, true, false)]
    [InlineData("3D", "quarry", "", false, false, "", "quarry", true, true, false)]
    [InlineData("3D", "santa2", "", false, false, "", "santa2", true, true, false)]
    [InlineData("3D", "navgarden", "", false, false, "", "navgarden", true, true, true)]
    [InlineData("3D", "b", "", false, true, "NavMesh", "b", true, true, true)]
    [InlineData("3D", "b", "", false, false, "navmesh", "b", true, false, false)]
    public void Model_reference_and_how_it_stands(string type, string bundle, string text, bool vertical, bool grounded, string subType,
        string reference, bool noGravity, bool landed, bool navMesh)
    {
        var s = new StickerInfo { type = type, bundleName = bundle, sText = text, vertical = vertical, grounded = grounded, subType = subType };
        // All four settings are compared as one value, so a row fails if any of them differs.
        Assert.Equal(new ModelSettings(reference, noGravity, landed, navMesh), ObjectKinds.Model(s));
    }

    /// <summary>
    /// Only positive numbers written with a point are accepted, with spaces around them ignored.
    /// "1,5" therefore gives 1, neither 1.5 nor 15, and zero, negative and NaN inputs also give 1,
    /// so a model can't vanish or turn inside out.
    /// </summary>
    [Theory]
    [InlineData("", 1f)]
    [InlineData("2", 2f)]
    [InlineData("0.25", 0.25f)]
    [InlineData(" 1.5 ", 1.5f)]
    [InlineData("1,5", 1f)]
    [InlineData("abc", 1f)]
    [InlineData("0", 1f)]
    [InlineData("-2", 1f)]
    [InlineData("NaN", 1f)]
    public void Scale_factors_use_the_point_and_fall_back_to_1(string text, float value) =>
        Assert.Equal(value, ObjectKinds.ParseFactor(text, "model scale"));
}
