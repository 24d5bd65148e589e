using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Core;

/// <summary>Makes message popups from its template. The first factory made while none is registered becomes
/// <see cref="Instance"/>; destroying any factory clears it.</summary>
public class PopupFactory : PopupFactoryBase
{
    public static PopupFactory? Instance { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Instance ??= this;
    }

    public override void OnDestroy() => Instance = null;

    public void ShowMessage(string message) => Spawn()?.GetComponent<Popup>()?.SetupPopup(message);
}
