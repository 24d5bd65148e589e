/*
 * Lays the tree out once, then recurses depth first, so a parent's graphics come before its
 * children's and later siblings follow earlier ones. Matrix and alpha pass down by value, so
 * siblings cannot affect each other. The walk reads stored rectangles, which is why layout has to
 * come first.
 */
using System.Numerics;

namespace Ovarek.Engine.Ui;

/// <summary>Walks a canvas's tree in drawing order and collects what its graphics draw, with the groups' fades and
/// movements and the masks' clipping applied.</summary>
public static class UiDrawListBuilder
{
    public static UiDrawList Build(Canvas canvas, UiDrawList? into = null)
    {
        var list = into ?? new UiDrawList();
        list.Clear();
        var root = canvas.RectTransform;
        _ = root.Rect; // lays the tree out
        Visit(root, Matrix3x2.Identity, 1f, list, isRoot: true);
        return list;
    }

    static void Visit(RectTransform rt, Matrix3x2 parentToCanvas, float alpha, UiDrawList list, bool isRoot)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy || o.MarkedForDestroy) return;
        // Row vectors apply the left matrix first: a child pivot at x 10 under a parent scaled by
        // 2 and placed at 100 lands at 120.
        var m = isRoot ? Matrix3x2.Identity : UiLayout.LocalMatrix(rt) * parentToCanvas;
        alpha = CanvasGroup.SubtreeAlpha(o, alpha);
        if (alpha <= CanvasGroup.ShownAlpha) return;

        foreach (var c in o.Components)
            if (c is Graphic g && g.IsActiveAndEnabled) g.Emit(list, m, alpha);

        var mask = o.GetComponent<RectMask>();
        bool clip = mask is { Enabled: true };
        if (clip) list.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Transform = Matrix3x2.Identity, Rect = rt.rect.Transformed(m) });
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].SceneObject;
            var crt = child.GetComponent<RectTransform>();
            // A child without a rectangle ends the walk there, along with its whole subtree.
            if (crt is null) continue;
            Visit(crt, m, alpha, list, isRoot: false);
        }
        // The early returns precede the push, so pushes and pops stay paired.
        if (clip) list.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }
}
