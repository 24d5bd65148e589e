namespace Ovarek.Ar;

/// <summary>What a place label asks of the main scene interface on the manager object: its panel and the browser.</summary>
public interface IPlaceLabelPanel
{
    /// <summary>Shows the panel for <paramref name="sInfo"/>, or closes it on a second tap of the same label.
    /// <paramref name="stDeAct"/> is the label's owner callback: the panel calls it with true when the label takes
    /// the panel and with false when it loses it.</summary>
    void SetStickerPanel(StickerInfo sInfo, Action<bool> stDeAct);

    /// <summary>Opens a link in the system browser; false when it was not opened.</summary>
    bool GoToURL(string url);
}
