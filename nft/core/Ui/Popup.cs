using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>A message popup; it survives scene loads and destroys itself when switched off.</summary>
public class Popup : PopupBase
{
    public UiText? _messageText { get; set; }

    public void SetupPopup(string message)
    {
        if (_messageText is not null) _messageText.Text = message;
    }
}
