using System.Globalization;
using NftSdkApi.Scripts;
using Ovarek.Engine.Ui;

namespace Ovarek.Nft.Screens;

/// <summary>Money texts with a smaller currency carry a fixed size tag made for small fonts; a large price text
/// shows its currency at about half its own size instead, so that it stays readable.</summary>
public static class PriceText
{
    public static void Set(UiText? text, string value)
    {
        if (text is null) return;
        text.RichText = true;
        var size = MathF.Round(text.FontSize * 0.55f).ToString(CultureInfo.InvariantCulture);
        text.Text = value.Replace(Constants.fontOpenTag, "<size=" + size + ">", StringComparison.Ordinal);
    }
}
