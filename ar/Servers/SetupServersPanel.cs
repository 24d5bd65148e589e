using System.Collections;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>Lets the user choose the localization server from the list or type one in; Apply stores the choice
/// and reloads the scene, after which the localization client uses it.</summary>
public sealed class SetupServersPanel : Component
{
    public const float ReloadDelaySeconds = 4f;

    public Button? CloseBtn;
    public Button? Apply;
    public Transform? TogglesRoot;
    public List<URLTogle> Toggles = [];
    public SceneObject? reloadingPanel;
    /// <summary>The reloading panel's text, which names the server the scene reloads with.</summary>
    public UiText? reloadingText;
    public UiText? reloadingTextItalian;
    /// <summary>Says why a choice was not taken.</summary>
    public UiText? message;
    public UiText? messageItalian;

    ServerURLs? URLs => URLSData.Instance?.URLs;
    /// <summary>The server this scene was started with.</summary>
    string inUse = "";

    public override void Start()
    {
        if (URLs is { } loaded) inUse = loaded.CurAPIUrl;
        Toggles = [.. (TogglesRoot ?? Transform).SceneObject.GetComponentsInChildren<URLTogle>(includeInactive: true)];
        foreach (var t in Toggles)
        {
            var entry = t;
            // One server at a time: switching one on switches the others off.
            entry.toggle?.OnValueChanged.AddListener(on =>
            {
                entry.OnToggleSwitched(on);
                if (!on) return;
                foreach (var other in Toggles)
                    if (other != entry) other.toggle?.SetIsOnWithoutNotify(false);
            });
        }
        CloseBtn?.OnClick.AddListener(OnClose);
        RedrawToggles();
        Apply?.OnClick.AddListener(() => OnApply());
    }

    public void RedrawToggles()
    {
        if (URLs is not { } urls) return;
        if (Toggles.Count != urls.Count)
            Log.Error(string.Format("Check the ServerURLs.Count {0}  and count of toggles {1}, they are different", urls.Count, Toggles.Count));
        for (int i = 0; i < urls.Count; i++)
        {
            int id = ServerURLs.IndexToUrlId(i);
            var toggle = Toggles.FirstOrDefault(t => t.UrlId == id);
            if (toggle is null)
            {
                Log.Error(string.Format("Check toggles - not found element with id={0} for {1}", id, urls.URLsArr[i]));
                continue;
            }
            toggle.SetCaption(urls.URLsArr[i]);
            toggle.toggle?.SetIsOnWithoutNotify(id == urls.CurUrlId);
        }
    }

    /// <summary>Stores the chosen server and reloads; a typed address that is not an absolute http or https URL
    /// is refused, and the stored choice stays.</summary>
    public bool OnApply()
    {
        if (URLs is not { } urls) return false;
        var chosen = Toggles.FirstOrDefault(t => t.IsOn);
        if (chosen is null)
        {
            chosen = Toggles.FirstOrDefault();
            if (chosen is null) return false;
            chosen.IsOn = true;
        }
        if (chosen.UrlId == urls.CustomUrlId)
        {
            var entered = (chosen as URLCustomTogle)?.GetEnteredUrl().Trim() ?? "";
            if (!ServerURLs.IsServerUrl(entered))
            {
                Say("\"" + entered + "\" is not a server address: enter one that starts with http:// or https://",
                    "\"" + entered + "\" non è un indirizzo di server: inseriscine uno che inizi con http:// o https://");
                var typed = (chosen as URLCustomTogle)?.GetEnteredUrl() ?? "";
                urls.Load();
                RedrawToggles();
                // The typed text stays for correcting.
                if (chosen is URLCustomTogle custom && custom.inputField is { } field) field.SetTextWithoutNotify(typed);
                return false;
            }
            urls.SetCurUrlId(chosen.UrlId);
            urls.SetCustomUrl(entered.TrimEnd('/'));
        }
        else
        {
            urls.SetCurUrlId(chosen.UrlId);
        }

        urls.Save();
        Say("");
        var now = urls.CurAPIUrl;
        bool same = now == inUse;
        if (reloadingText is not null) reloadingText.Text = same ? "Reloading, still with " + now + "…" : "Reloading with " + now + "…";
        if (reloadingTextItalian is not null)
            reloadingTextItalian.Text = same ? "Ricaricamento, sempre con " + now + "…" : "Ricaricamento con " + now + "…";
        Log.Info("Servers: reloading with " + now + (now == inUse ? " (unchanged)" : " (was " + inUse + ")"));
        StartRoutine(RestartScene());
        return true;
    }

    IEnumerator RestartScene()
    {
        yield return null;
        reloadingPanel?.SetActive(true);
        yield return new WaitForSeconds(ReloadDelaySeconds);
        UIManager.Instance?.Restart();
    }

    public void OnClose() => SceneObject.SetActive(false);

    void Say(string text, string? italian = null) => MainInterfaceBuilder.Say(message, messageItalian, text, italian);
}
