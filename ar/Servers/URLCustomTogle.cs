using Ovarek.Engine.Ui;
using ServerUrlsNs;

namespace Ovarek.Ar;

/// <summary>The panel's entry for an address the user types in.</summary>
public sealed class URLCustomTogle : URLTogle
{
    public InputField? inputField;

    public override void SetCaption(string text)
    {
        // The list's stand-in text is the field's hint, not an address.
        if (inputField is not null) inputField.Text = text == ServerURLs.CustomPlaceholder ? "" : text;
    }

    public string GetEnteredUrl() => inputField?.Text ?? "";
}
