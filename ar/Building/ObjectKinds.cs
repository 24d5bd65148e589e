using System.Globalization;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>What an anchored object is shown as.</summary>
public enum AnchoredKind { Video, Image, Model3D, Label }

/// <summary>Which template a place label takes.</summary>
public enum PlaceLabelKind { General, Food, Place, Shop }

/// <summary>How a 3D model stands: what it loads and how its mover treats it.</summary>
public readonly record struct ModelSettings(string Reference, bool NoGravity, bool Landed, bool NavMesh);

/// <summary>The choice of kind, template and model settings from an object's kind, subkind and keywords.</summary>
public static class ObjectKinds
{
    static string Lower(string? text) => (text ?? "").ToLowerInvariant();
    static bool Has(string? text, string part) => (text ?? "").Contains(part, StringComparison.Ordinal);

    /// <summary>Tested in order: a video path, image kinds, 3D kinds (transfer objects among them), else a label.</summary>
    public static AnchoredKind Select(StickerInfo s)
    {
        if (Has(s.sPath, ".mp4")) return AnchoredKind.Video;
        string type = Lower(s.type), subkind = Lower(s.sSubType);
        if (type.Contains("image") || subkind.Contains("3dbutton") || subkind.Contains("image")) return AnchoredKind.Image;
        if (type.Contains("3d") || Has(s.sSubType, "3dobject") || Has(s.sPath, "3dobject")
            || IsTransfer(s))
        {
            return AnchoredKind.Model3D;
        }

        return AnchoredKind.Label;
    }

    public static bool IsTransfer(StickerInfo s) => Lower(s.sDescription).Contains("transfer") || Lower(s.subType).Contains("transfer");

    /// <summary>Food is tested before place and shop, so "Fast Food Shop" is food.</summary>
    public static PlaceLabelKind SelectLabel(string? sType)
    {
        var t = Lower(sType);
        if (t.Contains("food") || t.Contains("restaurant")) return PlaceLabelKind.Food;
        if (t.Contains("place")) return PlaceLabelKind.Place;
        if (t.Contains("shop")) return PlaceLabelKind.Shop;
        return PlaceLabelKind.General;
    }

    /// <summary>The model's content reference: the bundle id for 3D kinds (the label text when there is none),
    /// else the label text; lower-cased.</summary>
    public static string ModelReference(StickerInfo s)
    {
        var text = Lower(s.sText);
        if (!Lower(s.type).Contains("3d")) return text;
        var bundle = Lower(s.bundleName);
        return bundle.Length > 0 ? bundle : text;
    }

    public static ModelSettings Model(StickerInfo s)
    {
        var reference = ModelReference(s);
        bool landed = s.grounded || reference.Contains("quar") || reference.Contains("santa") || reference.Contains("dorun") || reference.Contains("gard");
        return new ModelSettings(
            reference,
            NoGravity: !s.vertical || reference.Contains("nograv"),
            Landed: landed,
            NavMesh: landed && (reference.Contains("navgard") || Lower(s.subType).Contains("navmesh")));
    }

    /// <summary>A scale factor from the answer: "." as decimal separator whatever the device's culture; an empty
    /// text is 1, and so is a text that is not a positive finite number (with a warning).</summary>
    public static float ParseFactor(string? text, string what)
    {
        if (string.IsNullOrWhiteSpace(text)) return 1f;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v > 0) return v;
        Log.Warning("Bad " + what + " '" + text + "', using 1");
        return 1f;
    }

    /// <summary>The integer object id of a token-bound object, or null.</summary>
    public static int? ObjectId(StickerInfo s) =>
        int.TryParse(s.objectId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : null;

    public const string TokenSource = "nft-api";
    public static bool IsTokenBound(StickerInfo s) => s.source == TokenSource;
}
