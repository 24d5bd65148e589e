using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>Enables or disables the buy and sell buttons together; bound to controls in a scene.</summary>
public class ButtonsInteractor : Component
{
    public Button? _buyButton { get; set; }
    public Button? _sellButton { get; set; }

    public void MakeInteractable(bool isInteractable)
    {
        if (_buyButton is not null) _buyButton.Interactable = isInteractable;
        if (_sellButton is not null) _sellButton.Interactable = isInteractable;
    }
}
