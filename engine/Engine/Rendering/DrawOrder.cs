using System.Numerics;

namespace Ovarek.Engine;

/// <summary>The order a camera draws its renderers in.</summary>
public static class DrawOrder
{
    /// <summary>By sorting order; within one, the solid ones first, then the see-through ones far to near, so each
    /// blends over what lies behind it (world canvases write no depth, so a nearer label covers a farther one only
    /// by coming later).</summary>
    public static void Sort(List<Renderer> renderers, Vector3 eye)
    {
        // Distances once, and ties kept in list order so equal renderers do not swap from frame to frame.
        var keyed = new (Renderer R, int Index, bool SeeThrough, float Distance)[renderers.Count];
        for (int i = 0; i < keyed.Length; i++)
        {
            var r = renderers[i];
            bool seeThrough = r.Color.A < 0.999f;
            keyed[i] = (r, i, seeThrough, seeThrough ? Vector3.DistanceSquared(r.Transform.Position, eye) : 0);
        }
        Array.Sort(keyed, (a, b) =>
        {
            int o = a.R.SortingOrder.CompareTo(b.R.SortingOrder);
            if (o != 0) return o;
            if (a.SeeThrough != b.SeeThrough) return a.SeeThrough ? 1 : -1;
            int d = b.Distance.CompareTo(a.Distance);
            return d != 0 ? d : a.Index.CompareTo(b.Index);
        });
        for (int i = 0; i < keyed.Length; i++) renderers[i] = keyed[i].R;
    }
}
