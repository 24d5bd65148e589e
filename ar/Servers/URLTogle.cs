using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>One entry of the server setup panel: a toggle with the entry's address as its caption.</summary>
public class URLTogle : Component
{
    public Toggle? toggle;
    public UiText? Caption;
    /// <summary>The 1-based id of the server list entry.</summary>
    public int UrlId;

    public override void Awake() => Init();

    public void Init()
    {
        if (toggle is null)
        {
            toggle = GetComponent<Toggle>();
            if (toggle is null) Log.Error(" Can't found component Toggle at " + SceneObject.Name + " for " + UrlId);
        }
        Caption ??= GetComponentInChildren<UiText>(includeInactive: true);
    }

    public virtual void SetCaption(string text)
    {
        if (Caption is not null) Caption.Text = text;
    }

    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle is null) Log.Error("Toggle is null at " + SceneObject.Name + " for " + UrlId);
            else toggle.IsOn = value;
        }
    }

    /// <summary>The choice lives in the panel's list until Apply saves it.</summary>
    public void OnToggleSwitched(bool value)
    {
        if (value) URLSData.Instance?.URLs.SetCurUrlId(UrlId);
    }
}
