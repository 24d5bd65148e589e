using System.Numerics;

namespace Ovarek.Ar;

/// <summary>One anchored object as the localization server describes it. Text fields are never null:
/// an absent member reads as the empty text.</summary>
public sealed class StickerInfo
{
    /// <summary>Centre in the reconstruction's scene frame.</summary>
    public Vector3 mainPositions;
    /// <summary>Rotation in the reconstruction's scene frame.</summary>
    public Quaternion orientations = Quaternion.Identity;
    /// <summary>The four corner points; in the AR world frame for a delivered record,
    /// in the reconstruction's scene frame for a cached one.</summary>
    public Vector3[] positions = new Vector3[4];

    public string sDescription = "";
    public string sPath = "";
    public string sText = "";
    public string sType = "";
    public string sSubType = "";
    public string SModel_scale = "";
    public string sTrajectoryPath = "";
    public string sTrajectoryOffset = "";
    public string sTrajectoryPeriod = "";
    public string sId = "";
    public string objectId = "";
    public string sOnTap = "";
    public string sAddress = "";
    public string sFeedbackAmount = "";
    public string sRating = "";
    public string sUrl_ta = "";
    public string sImage = "";
    public string bundleName = "";
    public bool grounded;
    public bool vertical;
    public string type = "";
    public string subType = "";
    public string source = "";
    public string height = "";
    public string width = "";
    public bool navmesh;
    public bool transfer;

    /// <summary>Copies what a cached record keeps of a parsed one (not the object id, not the review count).</summary>
    internal void CopyCachedFieldsFrom(StickerInfo s)
    {
        sPath = s.sPath;
        sText = s.sText;
        sType = s.sType;
        sSubType = s.sSubType;
        sDescription = s.sDescription;
        SModel_scale = s.SModel_scale;
        sId = s.sId;
        sImage = s.sImage;
        sOnTap = s.sOnTap;
        sAddress = s.sAddress;
        sRating = s.sRating;
        sUrl_ta = s.sUrl_ta;
        sTrajectoryPath = s.sTrajectoryPath;
        sTrajectoryOffset = s.sTrajectoryOffset;
        sTrajectoryPeriod = s.sTrajectoryPeriod;
        grounded = s.grounded;
        vertical = s.vertical;
        subType = s.subType;
        type = s.type;
        bundleName = s.bundleName;
        source = s.source;
        height = s.height;
        width = s.width;
    }

    /// <summary>What a known reconstruction's records take over from the cache; the placement only moves
    /// such a reconstruction, so kind, source and pose stay unset.</summary>
    internal void CopyKnownFieldsFrom(StickerInfo cached, bool withOnTap)
    {
        sPath = cached.sPath;
        sText = cached.sText;
        sType = cached.sType;
        sSubType = cached.sSubType;
        sDescription = cached.sDescription;
        sId = cached.sId;
        sImage = cached.sImage;
        sAddress = cached.sAddress;
        sRating = cached.sRating;
        sUrl_ta = cached.sUrl_ta;
        if (withOnTap) sOnTap = cached.sOnTap;
    }
}
