using System.Numerics;

namespace Ovarek.Markers;

/// <summary>The inactive template objects the content manager copies: a content with its flat box, and a video
/// screen with a preview and a screen quad lying on the marker.</summary>
public static class ContentTemplates
{
    /// <summary>Lifts the quads off the printed picture so they never fight with it for depth.</summary>
    const float PreviewLift = 0.004f;
    const float ScreenLift = 0.006f;

    public static SceneObject CreateContentTemplate(Transform? parent = null)
    {
        var root = new SceneObject("Content", parent);
        root.SetActive(false);
        var content = root.AddComponent<Content>();
        content._boxCollider = root.AddComponent<BoxCollider>();
        content._boxCollider.Size = Vector3.Zero;
        return root;
    }

    public static SceneObject CreateVideoTemplate(Transform? parent = null)
    {
        var root = new SceneObject("VideoContent", parent);
        root.SetActive(false);
        var video = root.AddComponent<VideoContent>();
        video._preview = Quad("Preview", root, PreviewLift, out video._previewRenderer);
        video._screen = Quad("Screen", root, ScreenLift, out var screen);
        video._videoPlayer = root.AddComponent<VideoPlayerComponent>();
        video._videoPlayer.TargetRenderer = screen;
        return root;
    }

    // A quad faces its -z; turned 90 degrees about x it faces the marker's y (towards the viewer) with its top
    // along the marker's z, so a scale of (width, height, 1) covers the marker.
    static SceneObject Quad(string name, SceneObject parent, float lift, out Renderer renderer)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = new Vector3(0, lift, 0);
        o.Transform.LocalRotation = MathUtil.Euler(90, 0, 0);
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Mesh = PrimitiveMesh.Quad;
        mesh.Unlit = true;
        renderer = mesh;
        o.SetActive(false);
        return o;
    }
}
