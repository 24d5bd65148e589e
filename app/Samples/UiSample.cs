/*
 * Builds two demo scenes by hand in code, so that the look of the UI toolkit can be judged by eye:
 * a tall page of controls, and a camera view with a label floating over a cube. Register hands the
 * two build methods to the frame loop and returns a scene name, and the building itself runs when
 * the loop calls them. The page is a vertical stack of rows, with Row making each horizontal strip
 * and Width and Height storing the sizes its layout groups read. Rows and popups come from hidden
 * template objects, which are finished before the list or the popup factory uses them.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.App.Samples;

/// <summary>A canvas with every control of the UI toolkit, for looking at the drawing; and a second scene with a
/// world-space label over a cube and the loading panel.</summary>
public static class UiSample
{
    public const string SceneName = "UiSample";
    public const string WorldSceneName = "UiSampleWorld";

    /// <summary>Registers both sample scenes; gives the name of the one to load (the widgets, or the world label).</summary>
    public static string Register(FrameLoop loop, bool world = false)
    {
        // Each scene is checked on its own, so calling this again, with either flag, leaves
        // earlier registrations alone. The flag affects the returned name, not what is registered.
        if (!loop.Scenes.IsRegistered(SceneName)) loop.Scenes.Register(SceneName, 90, Build);
        if (!loop.Scenes.IsRegistered(WorldSceneName)) loop.Scenes.Register(WorldSceneName, 91, BuildWorld);
        return world ? WorldSceneName : SceneName;
    }

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.92f, 0.93f, 0.95f);

        var canvas = UiBuilder.Canvas("SampleCanvas");
        // The page fills the canvas and its vertical group places the children in the order they
        // are created below, so moving a block of code moves it on screen. Each child states its
        // own preferred height through Height or Row.
        var page = UiBuilder.Rect(canvas.Transform, "Page").Stretch();
        var column = page.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new Padding(48, 48, 36, 36);
        column.Spacing = 18;

        var title = UiBuilder.Text(page.Transform, "Title", "Ovarek UI toolkit", 64, TextAnchor.MiddleLeft);
        title.Bold = true;
        Height(title.SceneObject, 110);

        // Buttons and a drawn switch.
        var row = Row(page.Transform, "Buttons", 130);
        var buy = UiBuilder.Button(row, "Buy", "Buy");
        Width(buy.SceneObject, 360);
        var sell = UiBuilder.Button(row, "Sell", "Sell");
        sell.Interactable = false;
        Width(sell.SceneObject, 300);
        var sw = UiBuilder.Switch(row, "DemoSwitch", out var knob, isOn: true);
        Width(sw.SceneObject, 150);
        knob.KeepStateOnDisable = true;
        // The listener below hears later changes, so the knob's starting state is set by hand and
        // has to agree with isOn: true above.
        knob.SetBool("Toggle", true);
        sw.OnValueChanged.AddListener(v => knob.SetBool("Toggle", v));
        var swLabel = UiBuilder.Text(row, "DemoLabel", "Demo", 44, TextAnchor.MiddleLeft);
        Width(swLabel.SceneObject, 150);

        // Toggle and drop-down.
        row = Row(page.Transform, "Choices", 120);
        var toggle = UiBuilder.Toggle(row, "Published", "Published", isOn: true);
        Width(toggle.SceneObject, 380);
        var dropdown = UiBuilder.Dropdown(row, "Network", ["ethereum_main", "ethereum_test", "polygon_main", "polygon_test"]);
        // Together with the toggle and the row's spacing this makes 380 + 20 + 584 = 984 units.
        // The input, amount, progress and money rows add up to the same 984, which keeps their
        // right edges in line; change widths in pairs.
        Width(dropdown.SceneObject, 584);
        dropdown.Value = 1;

        // Text inputs: an integer price, a masked key, a decimal amount that has the keyboard.
        row = Row(page.Transform, "Inputs", 120);
        var price = UiBuilder.InputField(row, "Price", "Price", CharacterValidation.Integer);
        Width(price.SceneObject, 400);
        // The letter does not belong in an integer, so the field shows how its validation treats
        // text that is set from code and not typed. The second point in the amount further down
        // does the same for decimals.
        price.Text = "12a";
        var key = UiBuilder.InputField(row, "PrivateKey", "Private key", masked: true);
        Width(key.SceneObject, 564);
        key.Text = "0x4c0883a69102937d6231471b5dbb6204fe512961708279";

        row = Row(page.Transform, "Amount", 120);
        var amount = UiBuilder.InputField(row, "Amount", "Amount", CharacterValidation.Decimal);
        Width(amount.SceneObject, 400);
        amount.Text = "1.5.2";
        amount.SceneObject.AddComponent<FocusOnStart>();
        var empty = UiBuilder.InputField(row, "Name", "Your name");
        Width(empty.SceneObject, 564);

        row = Row(page.Transform, "Progress", 70);
        var slider = UiBuilder.Slider(row, "Slider", 0.65f);
        Width(slider.SceneObject, 760);
        var percent = UiBuilder.Text(row, "Percent", "65 %", 44, TextAnchor.MiddleRight);
        Width(percent.SceneObject, 204);
        // The cast cuts the fraction off and does not round, so 0.429 reads as 42 %. The label's
        // first text is the literal 65 %, which must be kept in step with the slider's starting
        // 0.65.
        slider.OnValueChanged.AddListener(v => percent.Text = $"{(int)(v * 100)} %");

        // Images: a texture kept at its aspect, a horizontal and a radial fill, a rounded colour.
        row = Row(page.Transform, "Images", 200);
        var frame = UiBuilder.Image(row, "Frame", UiTheme.Outline, 12);
        Height(frame.SceneObject, 200);
        Width(frame.SceneObject, 300);
        var picture = UiBuilder.Image(frame.Transform, "Picture", Color.White);
        // The inset of 6 lets the frame colour show as a border and leaves 288 by 188 inside the
        // 300 by 200 frame. The 96 by 64 checker has a ratio of 1.5, so with its aspect kept it
        // fits at 282 by 188, a little narrower than the space.
        picture.RectTransform.Stretch(6, 6, 6, 6);
        picture.Texture = Checker(96, 64);
        picture.PreserveAspect = true;
        Filled(row, "Bar", new Color(0.95f, 0.62f, 0.2f), FillMethod.Horizontal, 0, 0.7f, 260);
        Filled(row, "Dial", new Color(0.42f, 0.36f, 0.9f), FillMethod.Radial360, 2, 0.4f, 200);
        var swatch = UiBuilder.Image(row, "Swatch", new Color(0.18f, 0.73f, 0.73f, 0.6f), 40);
        Height(swatch.SceneObject, 200);
        Width(swatch.SceneObject, 140);

        // Texts: the system's own money text with a smaller currency, a user's text with a tag shown as typed,
        // a wrapped paragraph and a line cut with an ellipsis.
        row = Row(page.Transform, "Money", 80);
        var money = UiBuilder.Text(row, "Price", "12.5 <size=28>Gold</size>", 56, TextAnchor.MiddleLeft);
        money.RichText = true;
        money.Bold = true;
        Width(money.SceneObject, 400);
        // RichText is turned on for the money text, whose markup is written here, and not for this
        // one, since a name chosen by a user should not be able to change its own size.
        var plain = UiBuilder.Text(row, "UserName", "<size=80>Bob</size>", 40, TextAnchor.MiddleLeft, UiTheme.Muted);
        Width(plain.SceneObject, 564);

        var para = UiBuilder.Text(page.Transform, "Description", "A token bound to this place: tap its label in the AR view to see its owner, price and the copies left. Long words like Supercalifragilisticexpialidocious wrap too.", 38, TextAnchor.UpperLeft);
        Height(para.SceneObject, 150);
        var cut = UiBuilder.Text(page.Transform, "Address", "Owner: 0x71C7656EC7ab88b098defB751B7401B5f6d8976F (a long address is cut)", 38, TextAnchor.MiddleLeft);
        // Without wrapping the address stays on one line, which is what makes it run past the edge
        // and bring out the ellipsis within the 60-unit height.
        cut.Wrap = false;
        cut.Overflow = TextOverflow.Ellipsis;
        Height(cut.SceneObject, 60);

        // A list rebuilt from a template row.
        var scroll = UiBuilder.ScrollList(page.Transform, "History", out var content, spacing: 10);
        Height(scroll.SceneObject, 360);
        var listBack = UiBuilder.Panel(scroll.Transform, "ListBack", UiTheme.Surface, 20);
        // Siblings are drawn in order, and this panel is created after the list's own parts, so it
        // has to move to the front of the order to lie behind the rows. It also takes no pointer
        // input, leaving that to the list.
        listBack.Transform.SetAsFirstSibling();
        listBack.RaycastTarget = false;
        scroll.Viewport!.Stretch(16, 16, 16, 16);
        var template = RowTemplate(content.Transform);
        string[] statuses = ["Success", "Pending...", "Fail", "Dropped & Replaced", "Success", "Success", "Fail", "Pending...", "Success", "Success"];
        // The callback fills one row from its status text and its index. It finds the texts by the
        // names given in RowTemplate, so renaming "Status" or "Date" there without changing them
        // here ends in a null reference.
        UiList.Rebuild(content.Transform, template, statuses, (r, status, i) =>
        {
            r.Transform.Find("Status")!.SceneObject.GetComponent<UiText>()!.Text = status;
            // The match is on the exact text, dots included. Whatever matches none of the three
            // named statuses gets the last colour, which here is the "Dropped & Replaced" row.
            r.Transform.Find("Status")!.SceneObject.GetComponent<UiText>()!.Color = status switch
            {
                "Success" => Color.FromBytes(47, 186, 185),
                "Fail" => Color.FromBytes(255, 72, 72),
                "Pending..." => Color.FromBytes(169, 131, 236),
                _ => Color.FromBytes(242, 160, 0),
            };
            // Day and minute are made up from the index: the first row shows day 12 and minute 10,
            // the tenth day 21 and minute 37. With more than seventeen rows the minute would pass
            // 59, as index 17 gives 61.
            r.Transform.Find("Date")!.SceneObject.GetComponent<UiText>()!.Text = $"{12 + i:00}-05-2024  14:{10 + i * 3:00}";
        });

        // A loading indicator and a popup made by a factory on a canvas that survives scene loads.
        row = Row(page.Transform, "Status", 110);
        var spinner = UiBuilder.LoadingIndicator(row, "Spinner", 100);
        Width(spinner.SceneObject, 100);
        var loading = UiBuilder.Text(row, "Loading", "Loading\u2026", 44, TextAnchor.MiddleLeft, UiTheme.Muted);
        Width(loading.SceneObject, 300);

        // The high sorting order puts this canvas above the page. The factory gets its template
        // before ShowMessage is called, because the message is written into a popup that the
        // factory spawns.
        var popupCanvas = UiBuilder.Canvas("PopupCanvas", sortingOrder: 500);
        var factory = popupCanvas.SceneObject.AddComponent<MessagePopupFactory>();
        factory.PopupTemplate = PopupTemplate(popupCanvas.Transform);
        factory.ShowMessage("Insufficient funds for this purchase.");
    }

    public static void BuildWorld(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 1.5f, -0.5f);
        cam.Transform.EulerAngles = new Vector3(10, 0, 0);
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.55f, 0.72f, 0.9f);
        var ground = new SceneObject("Ground");
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Mesh = PrimitiveMesh.Plane;
        plane.Color = new Color(0.3f, 0.33f, 0.36f);

        var cube = new SceneObject("Token Object");
        cube.Transform.Position = new Vector3(0, 0.6f, 4);
        cube.Transform.EulerAngles = new Vector3(0, 25, 0);
        cube.AddComponent<MeshRenderer>().Color = new Color(0.95f, 0.45f, 0.2f);

        // The token label: a world-space canvas above the object, turned to the camera.
        var label = UiBuilder.WorldCanvas("Label", new Vector2(640, 300), 0.0025f);
        label.Transform.Position = new Vector3(0, 1.75f, 4);
        label.FaceCamera = true;
        var card = UiBuilder.Panel(label.Transform, "Card", new Color(1, 1, 1, 0.92f), 36);
        var name = UiBuilder.Text(card.Transform, "Name", "Golden Gate #42", 64);
        name.Bold = true;
        name.RectTransform.TopBand(24, 90, 30, 30);
        var author = UiBuilder.Text(card.Transform, "Author", "by Alice", 44, TextAnchor.MiddleCenter, UiTheme.Muted);
        author.RectTransform.TopBand(110, 60, 30, 30);
        var priceText = UiBuilder.Text(card.Transform, "Price", "0.5 <size=30>Gold</size>", 56);
        priceText.RichText = true;
        priceText.RectTransform.TopBand(185, 80, 30, 30);

        var panel = UiBuilder.LoadingPanel();
        panel.MessageText.Text = "Purchasing in progress.";
        // Slider and percent text are set separately here, so a new value has to be written in
        // both places.
        panel.Slider.Value = 0.42f;
        panel.PercentText.Text = "42 %";
        panel.Animator.SetBool("IsOn", true);
        var dimRect = panel.Animator.GetComponent<RectTransform>()!;
        // Leave the top of the view free so the label shows above the panel's card.
        dimRect.Stretch(0, 0, 0, 1000);
    }

    /// <summary>
    /// Makes a backing plate that takes part in the row's layout and a fill stretched over it as
    /// its child, so the unfilled share shows the plate. An amount of 0.7 on the 260-wide bar
    /// covers 182 units; 0.4 on the dial covers 144 of 360 degrees.
    /// </summary>
    static void Filled(Transform row, string name, Color color, FillMethod method, int origin, float amount, float width)
    {
        var back = UiBuilder.Image(row, name + "Back", UiTheme.Field, 0);
        Height(back.SceneObject, 200);
        Width(back.SceneObject, width);
        var fill = UiBuilder.Image(back.Transform, name, color);
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = method;
        fill.FillOrigin = origin;
        fill.FillAmount = amount;
    }

    static Transform Row(Transform parent, string name, float height)
    {
        var rt = UiBuilder.Rect(parent, name);
        var group = rt.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 20;
        group.ChildAlignment = TextAnchor.MiddleLeft;
        // Children keep their own heights and sit centred in the row; otherwise each would be
        // stretched to the full row height.
        group.ChildForceExpandHeight = false;
        Height(rt.SceneObject, height);
        return rt.Transform;
    }

    /// <summary>
    /// Reuses the object's LayoutElement if it has one, so Height and Width called on the same
    /// object, in either order, write to one component and do not override each other.
    /// </summary>
    static void Height(SceneObject o, float h) => (o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>()).PreferredHeight = h;
    static void Width(SceneObject o, float w) => (o.GetComponent<LayoutElement>() ?? o.AddComponent<LayoutElement>()).PreferredWidth = w;

    static SceneObject RowTemplate(Transform parent)
    {
        var row = UiBuilder.Image(parent, "Row", UiTheme.Field, 16);
        row.RectTransform.SizeDelta = new Vector2(0, 110);
        var status = UiBuilder.Text(row.Transform, "Status", "Status", 42, TextAnchor.MiddleLeft);
        // The insets mirror those of the date: the status keeps 28 clear on the left and 480 on
        // the right, the date the reverse.
        status.RectTransform.Stretch(28, 0, 480, 0);
        status.Bold = true;
        var date = UiBuilder.Text(row.Transform, "Date", "", 38, TextAnchor.MiddleRight, UiTheme.Muted);
        date.RectTransform.Stretch(480, 0, 28, 0);
        // The template stays in the content as an inactive object, so it does not show up as a row
        // of its own.
        row.SceneObject.SetActive(false);
        return row.SceneObject;
    }

    static SceneObject PopupTemplate(Transform parent)
    {
        var card = UiBuilder.Image(parent, "Popup", new Color(0.13f, 0.14f, 0.17f, 0.95f), 28);
        card.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-48, 40), new Vector2(560, 130));
        var text = UiBuilder.Text(card.Transform, "Message", "", 36, TextAnchor.MiddleLeft, Color.White);
        // The right inset of 110 makes room for the close button, which is 80 wide and 20 from the
        // edge and so takes up 100, leaving a gap of 10.
        text.RectTransform.Stretch(30, 10, 110, 10);
        var close = UiBuilder.Button(card.Transform, "Close", "\u2715", color: new Color(1, 1, 1, 0.12f));
        close.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(80, 80));
        close.Label!.RectTransform.Stretch();
        var popup = card.SceneObject.AddComponent<MessagePopup>();
        popup.MessageText = text;
        close.OnClick.AddListener(popup.Close);
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    static Texture2D Checker(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "checker" };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Integer division groups pixels into 16-pixel squares, and the parity of the
                // column and row sum alternates them: pixel (0, 0) is dark, (16, 0) light, (16,
                // 16) dark. At 96 by 64 this gives six by four squares.
                bool dark = (x / 16 + y / 16) % 2 == 0;
                // The cast comes before the division, as dividing two integers would give 0 for
                // each row. The value rises from 0 to just under 1 with y, and the resulting
                // colour shift makes a vertically flipped texture visible.
                float g = (float)y / h;
                t.SetPixel(x, y, dark ? new Color(0.2f + 0.5f * g, 0.3f, 0.6f) : new Color(0.95f, 0.9f - 0.3f * g, 0.7f));
            }
        }

        return t;
    }

    /// <summary>Gives its input field the keyboard once the scene runs.</summary>
    public sealed class FocusOnStart : Component
    {
        /// <summary>
        /// On an object without an input field this does nothing.
        /// </summary>
        public override void Start() => GetComponent<InputField>()?.ActivateInputField();
    }

    public sealed class MessagePopup : PopupBase
    {
        public UiText? MessageText { get; set; }
    }

    public sealed class MessagePopupFactory : PopupFactoryBase
    {
        public void ShowMessage(string message)
        {
            // Does nothing, without an error, when no popup is spawned or when it lacks a
            // MessagePopup or its MessageText. A template for this factory therefore needs both
            // set, as PopupTemplate does.
            var popup = Spawn()?.GetComponent<MessagePopup>();
            if (popup?.MessageText is { } t) t.Text = message;
        }
    }
}
