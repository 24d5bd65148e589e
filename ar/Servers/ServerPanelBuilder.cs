/*
 * Builds two hidden overlays on one canvas, the server list card and the access-code prompt, and
 * wires them to the opener button. The rows are made from the list held by the URLSData component
 * added here; SetupServersPanel later collects them from TogglesRoot and attaches its own
 * listeners. SetupServersBtn decides at a tap whether the prompt or the panel appears, and a
 * correct code leads from the one to the other. This code only creates objects and fills in
 * references, so the behaviour behind the buttons lives mostly in those two components.
 */
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>Builds the server setup panel with one toggle per server list entry and the access-code prompt, and
/// puts the button that opens them on <paramref name="opener"/>.</summary>
public static class ServerPanelBuilder
{
    /// <summary>
    /// Each call adds another canvas with its own URLSData and another SetupServersBtn on the
    /// opener, so call it once per opener.
    /// </summary>
    public static SetupServersBtn Build(Button opener)
    {
        var canvas = UiBuilder.Canvas("Servers Canvas", sortingOrder: MainInterfaceBuilder.ServersOrder);
        // The rows below are built straight from this component's list, so the list has to be
        // ready as soon as AddComponent returns.
        var data = canvas.SceneObject.AddComponent<URLSData>();

        var shade = MainInterfaceBuilder.Dim(canvas.Transform, "Setup Servers Panel");
        var panelImage = UiBuilder.Image(shade.Transform, "Card", UiTheme.Surface, 36);
        panelImage.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 1840));
        // Hidden until SetupServersBtn activates this object, which also carries the panel
        // component; closing the panel deactivates the same object.
        shade.SetActive(false);
        var panel = shade.AddComponent<SetupServersPanel>();
        Heading(panelImage.Transform, "Localization server", "Server di localizzazione");

        var list = UiBuilder.Rect(panelImage.Transform, "Toggles");
        // The card is 1840 high and this band ends at 1490, which leaves 350 at the bottom for the
        // message and the buttons.
        list.TopBand(150, 1340, 50, 50);
        var urls = data.URLs;
        float y = 0;
        // RedrawToggles looks rows up by UrlId and logs an error when their count differs from the
        // list's, so each entry needs its row here.
        for (int i = 0; i < urls.Count; i++)
        {
            int id = ServerURLs.IndexToUrlId(i);
            bool custom = id == urls.CustomUrlId;
            var toggle = UiBuilder.Toggle(list.Transform, "Server " + id, urls.URLsArr[i]);
            toggle.RectTransform.TopBand(y, 96);
            // Relies on the toggle having a child named "Label" that carries a UiText; without it
            // the build fails here.
            var label = toggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!;
            label.FontSize = 36;
            label.Wrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            URLTogle entry;
            if (custom)
            {
                // Beside the toggle, not in it: a click into the field must not flip the toggle.
                var field = UiBuilder.InputField(list.Transform, "Custom Url", "https://your.server");
                field.RectTransform.TopBand(y, 96, 110, 0);
                // The field shows the address instead: URLCustomTogle.SetCaption writes to the
                // field and leaves this label alone.
                label.SceneObject.SetActive(false);
                var c = toggle.SceneObject.AddComponent<URLCustomTogle>();
                c.inputField = field;
                entry = c;
            }
            else
            {
                entry = toggle.SceneObject.AddComponent<URLTogle>();
            }

            // OnApply recognises the typed address by this id and then casts the entry to
            // URLCustomTogle, so the id and the component type must agree.
            entry.UrlId = id;
            entry.toggle = toggle;
            entry.Caption = label;
            // A row is 96 high, so the step leaves a gap of 8, or 24 after the custom row.
            // Thirteen rows would end at 1344 or lower, past the band's 1340.
            y += custom ? 120 : 104;
        }
        panel.TogglesRoot = list.Transform;

        // Starts empty and is filled by the panel's Say; index 0 is the English text and index 1
        // the Italian one.
        var message = MainInterfaceBuilder.Text(panelImage.Transform, "Message", "", "", 34, TextAnchor.UpperLeft, Alert);
        foreach (var t in message)
        {
            t.Wrap = true;
            t.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 110));
        }
        (panel.message, panel.messageItalian) = (message[0], message[1]);
        var close = MainInterfaceBuilder.Button(panelImage.Transform, "Close Button", "Close", "Chiudi", null, UiTheme.Field, UiTheme.Text);
        close.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(420, 130));
        // No click action is passed because SetupServersPanel.Start adds the listeners for both
        // buttons.
        var apply = MainInterfaceBuilder.Button(panelImage.Transform, "Apply Button", "Apply", "Applica", null);
        apply.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(420, 130));
        panel.CloseBtn = close;
        panel.Apply = apply;

        var reloading = UiBuilder.Panel(panelImage.Transform, "Reloading Panel", new Color(1, 1, 1, 0.92f), 36);
        var reloadTexts = MainInterfaceBuilder.Text(reloading.Transform, "Text", "Reloading with the new server…", "Ricaricamento con il nuovo server…", 48, TextAnchor.MiddleCenter);
        foreach (var t in reloadTexts)
        {
            t.RectTransform.Stretch(40, 0, 40, 0);
            t.Wrap = true;
        }
        (panel.reloadingText, panel.reloadingTextItalian) = (reloadTexts[0], reloadTexts[1]);
        // Stays hidden until RestartScene shows it, after OnApply has put the server's address
        // into the texts.
        reloading.SceneObject.SetActive(false);
        panel.reloadingPanel = reloading.SceneObject;

        var promptShade = MainInterfaceBuilder.Dim(canvas.Transform, "Password Panel");
        var prompt = UiBuilder.Image(promptShade.Transform, "Card", UiTheme.Surface, 36);
        prompt.RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900, 620));
        Heading(prompt.Transform, "Access code", "Codice di accesso");
        // The hint sits beside the field: a placeholder has no second language.
        foreach (var t in MainInterfaceBuilder.Text(prompt.Transform, "Hint", "Six lower-case letters", "Sei lettere minuscole", 34, TextAnchor.MiddleLeft, UiTheme.Muted))
            t.RectTransform.TopBand(130, 50, 60, 60);
        var code = UiBuilder.InputField(prompt.Transform, "Code", "", CharacterValidation.Alphanumeric, masked: true);
        code.CharacterLimit = 32;
        code.RectTransform.TopBand(190, 120, 60, 60);
        var wrong = MainInterfaceBuilder.Text(prompt.Transform, "Message", "", "", 36, TextAnchor.MiddleLeft, Alert);
        foreach (var t in wrong) t.RectTransform.TopBand(325, 70, 60, 60);
        // Only hides the prompt. PassedKey stays unset, so the next tap on the opener asks for the
        // code again.
        var cancel = MainInterfaceBuilder.Button(prompt.Transform, "Cancel Button", "Cancel", "Annulla", () => promptShade.SetActive(false), UiTheme.Field, UiTheme.Text);
        cancel.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(50, 50), new Vector2(370, 130));
        var unlock = MainInterfaceBuilder.Button(prompt.Transform, "Unlock Button", "Unlock", "Sblocca", null);
        unlock.RectTransform.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-50, 50), new Vector2(370, 130));
        promptShade.SetActive(false);

        // Its Start hooks OnButtonClick to the opener, so no click listener is added here.
        var button = opener.SceneObject.AddComponent<SetupServersBtn>();
        button.btn = opener;
        button.panel = panel;
        button.passwordPanel = promptShade;
        (button.passwordMessage, button.passwordMessageItalian) = (wrong[0], wrong[1]);
        // The button and the submit event run the same check. Its result can be ignored, since
        // CheckPassword itself shows the error or hides the prompt and opens the panel.
        unlock.OnClick.AddListener(() => button.CheckPassword(code));
        code.OnSubmit.AddListener(_ => button.CheckPassword(code));
        return button;
    }

    static readonly Color Alert = new(0.78f, 0.2f, 0.2f);

    /// <summary>
    /// Both languages take the same band, from 40 to 130, so content below a heading starts at 130
    /// or lower.
    /// </summary>
    static void Heading(Transform parent, string english, string italian)
    {
        foreach (var t in MainInterfaceBuilder.Text(parent, "Title", english, italian, 58, TextAnchor.MiddleLeft))
        {
            t.Bold = true;
            t.RectTransform.TopBand(40, 90, 50, 50);
        }
    }
}
