using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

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
        AuthoringTemplates.Build(h, placement, models);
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

    // Label sizes, in metres once the label has doubled its template scale: the board's main line is about 0.3 m
    // high so that it reads at 15 m, the pin about 0.6 m so that it shows at 30 m.
    const float LabelMetresPerUnit = 0.028f;
    const float PinMetresPerUnit = 0.016f;
    /// <summary>Board and pin stand this far towards the camera from the anchor, clear of the wall behind it.</summary>
    const float LabelFrontOffset = 0.6f;
    static readonly Vector2 MarkerSize = new(StickerController.FittingTextWidth * StickerController.TextToMarker, 28);

    static SceneObject Label(Transform h, string name, Color background)
    {
        var label = new SceneObject(name, h);
        // The label doubles its scale when it starts.
        label.Transform.LocalScale = new Vector3(0.5f);
        var controller = label.AddComponent<StickerController>();

        // The label turns its +z to the camera; a canvas reads from its -z side.
        var board = new SceneObject("Board", label.Transform);
        board.Transform.LocalPosition = new Vector3(0, 0.25f, LabelFrontOffset);
        board.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        var canvas = UiBuilder.WorldCanvas("Canvas", new Vector2(MarkerSize.X, MarkerSize.Y), LabelMetresPerUnit, board.Transform);
        OnTop(canvas);
        var markerImage = UiBuilder.Image(canvas.Transform, "Marker", background, 5);
        markerImage.RectTransform.SizeDelta = MarkerSize;
        markerImage.SceneObject.AddComponent<Button>().OnClick.AddListener(controller.buttonPressed);
        controller.markerRt = markerImage.RectTransform;
        controller.sText = LabelText(markerImage.Transform, "Text", 60, 5.5f, bold: true);
        controller.subType = LabelText(markerImage.Transform, "Subtype", 40, -7.5f, bold: false);

        var pins = new SceneObject("Pins", label.Transform);
        pins.Transform.LocalPosition = new Vector3(0, -0.45f, LabelFrontOffset);
        pins.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        var pinCanvas = UiBuilder.WorldCanvas("Pin", new Vector2(40, 40), PinMetresPerUnit, pins.Transform);
        OnTop(pinCanvas);
        pinCanvas.SceneObject.AddComponent<Visiability>();
        var hit = UiBuilder.Panel(pinCanvas.Transform, "Hit", new Color(0, 0, 0, 0));
        hit.SceneObject.AddComponent<Button>().OnClick.AddListener(controller.buttonPressed);
        controller.passivePin = Pin(pinCanvas.Transform, "Passive Pin", 26, new Color(1f, 1f, 1f, 0.95f), background);
        controller.activePin = Pin(pinCanvas.Transform, "Active Pin", 38, new Color(1f, 0.92f, 0.02f), background);
        controller.activePin.SetActive(false);
        controller.pins = pins;
        return label;
    }

    /// <summary>Labels stay readable over the content in front of them; nearer labels are drawn over farther ones.</summary>
    static void OnTop(Canvas canvas)
    {
        canvas.DrawOnTop = true;
        canvas.SortingOrder = LabelSortingOrder;
    }

    const int LabelSortingOrder = 10;

    /// <summary>A text drawn at <see cref="StickerController.TextToMarker"/> of its own size, centred across the marker.</summary>
    static UiText LabelText(Transform marker, string name, float fontSize, float y, bool bold)
    {
        var text = UiBuilder.Text(marker, name, "", fontSize, TextAnchor.MiddleCenter, Color.White);
        text.RectTransform.SizeDelta = new Vector2(StickerController.FittingTextWidth, fontSize * 1.3f);
        text.RectTransform.AnchoredPosition = new Vector2(0, y);
        text.Transform.LocalScale = new Vector3(StickerController.TextToMarker, StickerController.TextToMarker, 1);
        text.Wrap = false;
        text.Bold = bold;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round pin: a ring of the label's colour around a dot.</summary>
    static SceneObject Pin(Transform canvas, string name, float size, Color ring, Color dot)
    {
        var outer = UiBuilder.Image(canvas, name, ring, size / 2);
        outer.RectTransform.SizeDelta = new Vector2(size, size);
        outer.RaycastTarget = false;
        var inner = UiBuilder.Image(outer.Transform, "Dot", dot with { A = 1 }, size * 0.3f);
        inner.RectTransform.SizeDelta = new Vector2(size * 0.6f, size * 0.6f);
        inner.RaycastTarget = false;
        return outer.SceneObject;
    }

    static SceneObject Model(Transform h)
    {
        var model = new SceneObject("3D Model", h);
        model.AddComponent<BoxCollider>().Size = Vector3.One;
        model.AddComponent<Mover>();
        model.AddComponent<Trajectory>();
        var loader = model.AddComponent<AssetLoader>();
        loader.preloader = ProgressLabel(model, 1.1f);
        return model;
    }
}
