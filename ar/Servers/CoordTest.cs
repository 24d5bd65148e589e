/*
 * Keeps the server choice in preferences and prints the main camera's Euler angles every frame.
 * Start restores the page from the stored index, or turns on the first toggle when none is stored.
 * SetToggle and SetServ write the index and the typed address under separate keys, so storing an
 * address does not select it.
 */
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>The older server page: its toggles count from 0, and it shows the camera's angles.</summary>
public sealed class CoordTest : Component
{
    public const int CustomToggleIndex = 6;

    public Transform? camARTrans;
    public UiText? t1;
    public UiText? t2;
    public UiText? t3;
    public UiText? textInputServer;
    public UiText? textInputServerPlaceholder;
    public Toggle[] toggles = [];

    public override void Start()
    {
        camARTrans = Camera.Main?.Transform;
        if (Preferences.HasKey(ServerURLs.UrlIdKey))
        {
            int n = Preferences.GetInt(ServerURLs.UrlIdKey);
            // The index is checked against the array because SetToggle stores any number. With 3
            // toggles a stored 6 turns none on, yet the custom address below is still filled in.
            if (n >= 0 && n < toggles.Length) toggles[n].IsOn = true;
            if (n == CustomToggleIndex)
            {
                var url = Preferences.GetString(ServerURLs.CustomUrlKey);
                if (textInputServer is not null) textInputServer.Text = url;
                if (textInputServerPlaceholder is not null) textInputServerPlaceholder.Text = url;
            }
        }
        else if (toggles.Length > 0)
        {
            toggles[0].IsOn = true;
        }
    }

    public override void Update()
    {
        // The camera is looked up only in Start, so once it is destroyed the texts keep their last
        // angles.
        if (camARTrans is null || camARTrans.SceneObject.IsDestroyed) return;
        var angles = camARTrans.EulerAngles;
        if (t1 is not null) t1.Text = angles.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (t2 is not null) t2.Text = angles.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (t3 is not null) t3.Text = angles.Z.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Stores a typed server address; only an absolute http or https URL is taken.</summary>
    public bool SetServ(string text)
    {
        if (text.Length <= 6) return false;
        if (!ServerURLs.IsServerUrl(text.Trim()))
        {
            Log.Warning("Server address refused: \"" + text + "\" is not an http or https URL");
            return false;
        }
        Log.Info("New Server addr = " + text);
        Preferences.SetString(ServerURLs.CustomUrlKey, text.Trim());
        return true;
    }

    public void SetToggle(int n)
    {
        Log.Info("Tnumber wtf = " + n);
        Preferences.SetInt(ServerURLs.UrlIdKey, n);
    }
}
