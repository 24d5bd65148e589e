using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The object templates of the placement and the 3D-model template, built in code under one inactive
/// holder so that they never show or run themselves; copies of them do.</summary>
public static class AnchoredObjectTemplates
{
    public const string HolderName = "Placement Templates";

    /// <summary>Builds every template and hands them to the placement and the model manager.</summary>
    public static SceneObject Build(GetPlaceHoldersDev placement, ModelManager models)
    {
        var holder = new SceneObject(HolderName);
        holder.SetActive(false);
        var h = holder.Transform;

        placement.dot = Dot(h);
        placement.lineTemplate = Outline(h);
        placement.videoTemplate = VideoScreen(h);
        placement.imageTemplate = ImageCard(h);
        placement.stickerTemplate = Label(h, "Label", new Color(0.15f, 0.15f, 0.2f, 0.85f));
        placement.stickerFood = Label(h, "Label Food", new Color(0.75f, 0.3f, 0.1f, 0.9f));
        placement.stickerPlace = Label(h, "Label Place", new Color(0.1f, 0.45f, 0.7f, 0.9f));
        placement.stickerShop = Label(h, "Label Shop", new Color(0.45f, 0.2f, 0.6f, 0.9f));
        models.ABloader = Model(h);
        return holder;
    }

    static SceneObject Dot(Transform h)
    {
        var dot = new SceneObject("Dot", h);
        dot.Transform.LocalScale = new Vector3(0.04f);
        var r = dot.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.Color = new Color(1f, 0.85f, 0.1f);
        r.Unlit = true;
        return dot;
    }

    static SceneObject Outline(Transform h)
    {
        var outline = new SceneObject("Outline", h);
        var line = outline.AddComponent<LineRenderer>();
        line.Loop = true;
        line.Width = 0.01f;
        line.Color = new Color(0.2f, 0.9f, 1f);
        line.Unlit = true;
        return outline;
    }

    /// <summary>A progress label above the object: a text that shows the download or the error.</summary>
    static Preloader ProgressLabel(SceneObject owner, float height)
    {
        var label = new SceneObject("Progress", owner.Transform);
        label.Transform.LocalPosition = new Vector3(0, height, 0);
        var preloader = label.AddComponent<Preloader>();
        // The text reads from its -z side; the label turns its +z to the camera, so the text sits turned about.
        var textObject = new SceneObject("Text", label.Transform);
        textObject.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        var text = textObject.AddComponent<TextRenderer3D>();
        text.LineHeight = 0.08f;
        text.Color = Color.White;
        text.Unlit = true;
        preloader.loading = text;
        preloader.parentPreloader = label;
        return preloader;
    }

    static SceneObject VideoScreen(Transform h)
    {
        var screen = new SceneObject("Video Screen", h);
        var picture = new SceneObject("Picture", screen.Transform);
        picture.Transform.LocalScale = new Vector3(1f, 0.5625f, 1f);
        var r = picture.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Quad;
        r.Color = Color.White;
        r.Unlit = true;
        var video = screen.AddComponent<VideoPlayerComponent>();
        video.TargetRenderer = r;
        var loader = screen.AddComponent<VideoLoader>();
        loader.player = video;
        loader.preloader = ProgressLabel(screen, 0.45f);
        return screen;
    }

    static SceneObject ImageCard(Transform h)
    {
        var card = new SceneObject("Image Card", h);
        var picture = new SceneObject("Picture", card.Transform);
        var r = picture.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Quad;
        r.Color = Color.White;
        r.Unlit = true;
        card.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.1f);
        var loader = card.AddComponent<ButtonImageLoader>();
        loader.ButtonImage = r;
        loader.button = card;
        loader.aspectRatioTolerance = 0.01f;
        loader.preloader = ProgressLabel(card, 0.65f);
        return card;
    }

    static SceneObject Label(Transform h, string name, Color background)
    {
        var label = new SceneObject(name, h);
        var back = new SceneObject("Background", label.Transform);
        back.Transform.LocalScale = new Vector3(1.2f, 0.4f, 1f);
        var quad = back.AddComponent<MeshRenderer>();
        quad.Mesh = PrimitiveMesh.Quad;
        quad.Color = background;
        quad.Unlit = true;
        var textObject = new SceneObject("Text", label.Transform);
        textObject.Transform.LocalPosition = new Vector3(0, 0, -0.005f);
        var text = textObject.AddComponent<TextRenderer3D>();
        text.LineHeight = 0.2f;
        text.Color = Color.White;
        text.Unlit = true;
        label.AddComponent<PlaceLabel>().text = text;
        return label;
    }

    static SceneObject Model(Transform h)
    {
        var model = new SceneObject("3D Model", h);
        model.AddComponent<BoxCollider>().Size = Vector3.One;
        model.AddComponent<Mover>();
        var loader = model.AddComponent<AssetLoader>();
        loader.preloader = ProgressLabel(model, 1.1f);
        return model;
    }
}
