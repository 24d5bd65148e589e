using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>Opens the server setup panel, behind an access code asked for once per installation. The code only
/// keeps casual users out of the panel; it protects nothing.</summary>
public sealed class SetupServersBtn : Component
{
    public const string PassedKey = "serpass";
    /// <summary>The build's access code (six lower-case letters), from the settings file or <c>--set</c>.</summary>
    public const string AccessCodeSetting = "ServerPanel.AccessCode";

    public Button? btn;
    public SetupServersPanel? panel;
    public SceneObject? passwordPanel;
    /// <summary>The prompt's feedback line.</summary>
    public UiText? passwordMessage;
    public UiText? passwordMessageItalian;

    public override void Start()
    {
        btn?.OnClick.AddListener(OnButtonClick);
        panel ??= SceneObject.FindFirstOfType<SetupServersPanel>(includeInactive: true);
    }

    public void OnButtonClick()
    {
        if (Preferences.HasKey(PassedKey))
        {
            OpenPanel();
        }
        else
        {
            MainInterfaceBuilder.Say(passwordMessage, passwordMessageItalian, "");
            passwordPanel?.SetActive(true);
        }
    }

    public bool CheckPassword(InputField field) => CheckPassword(field.Text);

    public bool CheckPassword(string entered)
    {
        var code = BuildSettings.GetString(AccessCodeSetting, "");
        if (code.Length == 0 || entered != code)
        {
            if (code.Length == 0) Log.Warning("No access code is set (" + AccessCodeSetting + "); the server panel stays locked");
            MainInterfaceBuilder.Say(passwordMessage, passwordMessageItalian, "Wrong code", "Codice errato");
            return false;
        }
        passwordPanel?.SetActive(false);
        Preferences.SetInt(PassedKey, 1);
        OpenPanel();
        return true;
    }

    void OpenPanel() => panel?.SceneObject.SetActive(true);
}
