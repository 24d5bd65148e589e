/*
 * Sorts by the distanceToCamera that each label last worked out for itself, with null first, so
 * the order is as fresh as those values.
 */
namespace Ovarek.Ar;

/// <summary>Orders place labels nearest first.</summary>
public sealed class SComparer : IComparer<StickerController>
{
    public static readonly SComparer Instance = new();

    public int Compare(StickerController? x, StickerController? y)
    {
        if (ReferenceEquals(x, y)) return 0;
        if (x is null) return -1;
        if (y is null) return 1;
        return x.distanceToCamera.CompareTo(y.distanceToCamera);
    }
}
