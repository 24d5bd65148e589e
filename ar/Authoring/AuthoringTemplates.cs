using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The authoring's templates: the new objects reuse the placement's card, screen and model; the edit
/// frames and positioning aids are built here, under the same inactive holder.</summary>
public static class AuthoringTemplates
{
    static readonly Color Accent = new(0.18f, 0.73f, 0.73f);

    public static void Build(Transform holder, GetPlaceHoldersDev placement, ModelManager models)
    {
        models.nFTCube = models.ABloader;
        models.button3d = placement.imageTemplate;
        models.nftVideo = placement.videoTemplate;
        models.frameForStickerObjects = FlatFrame(holder);
        models.frameFor3dObjects = GroundFrame(holder);
        models.planeForObjects = Plane(holder, "Lift Plane", new Vector3(0.12f, 1, 0.12f), new Color(0.18f, 0.73f, 0.73f, 0.22f));
        models.groundPlane = Plane(holder, "Ground Plane", new Vector3(0.6f, 1, 0.6f), new Color(1f, 1f, 1f, 0.12f));
        models.shadowForObjects = Shadow(holder);
    }

    /// <summary>An outline just outside a 1 m square facing -z, for cards and screens.</summary>
    static SceneObject FlatFrame(Transform h)
    {
        const float e = 0.54f;
        return Outline(h, "Edit Frame", [new(-e, e, -0.01f), new(e, e, -0.01f), new(e, -e, -0.01f), new(-e, -e, -0.01f)]);
    }

    /// <summary>A square outline on the ground around a 3D model.</summary>
    static SceneObject GroundFrame(Transform h)
    {
        const float e = 0.6f;
        return Outline(h, "3D Edit Frame", [new(-e, 0, -e), new(e, 0, -e), new(e, 0, e), new(-e, 0, e)]);
    }

    static SceneObject Outline(Transform h, string name, Vector3[] corners)
    {
        var frame = new SceneObject(name, h);
        var line = frame.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.Width = 0.02f;
        line.Color = Accent;
        line.Unlit = true;
        line.SetPositions(corners);
        return frame;
    }

    static SceneObject Plane(Transform h, string name, Vector3 scale, Color color)
    {
        var plane = new SceneObject(name, h);
        plane.Transform.LocalScale = scale;
        var r = plane.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Plane;
        r.Color = color;
        r.Unlit = true;
        return plane;
    }

    static SceneObject Shadow(Transform h)
    {
        var shadow = new SceneObject("Shadow", h);
        shadow.Transform.LocalScale = new Vector3(0.9f, 0.005f, 0.9f);
        var r = shadow.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cylinder;
        r.Color = new Color(0, 0, 0, 0.35f);
        r.Unlit = true;
        return shadow;
    }
}
