using System.Globalization;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Models;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>Why the current token cannot be bought now, in words for the screen: the properties screen's Buy and
/// the purchase screen's Pay are on only when there is no reason.</summary>
public static class PurchaseAvailability
{
    public const string ReadingReason = "Reading the token and your balance\u2026";
    public const string NotOnSaleReason = "Not on sale.";
    public const string NotBuyableReason = "This token cannot be bought here.";
    public const string BalanceUnknownReason = "Your balance could not be read.";
    public const string BalanceTooLowReason = "Your balance ({0}) does not cover the price.";

    /// <summary>None when the copies can be bought, and for the token's owner, to whom nothing is offered.</summary>
    /// <param name="reading">The screen is still reading what the decision rests on.</param>
    /// <param name="copies">The copies to pay for.</param>
    /// <param name="buyable">The token's own settings let it be bought here.</param>
    public static string? Reason(ArObject? ar, bool reading, int copies, bool buyable)
    {
        if (ar?.Nft is not { } token) return null;
        if (reading) return ReadingReason;
        if (TokenOperations.IsOwner(token)) return null;
        if (!ar.IsForSale) return NotOnSaleReason;
        if (!buyable) return NotBuyableReason;
        if (NftAppParameters.Instance is not { } context || context.Balance == -1)
        {
            var detail = SettingsFactory.IsGallery(token) ? null : NftAppParameters.Instance?.TraderContractService?.BalanceProblem;
            // The button, off, says that Buy is unavailable; the line says only why, so it fits the footer.
            return detail ?? BalanceUnknownReason;
        }
        // A balance equal to the price is not enough.
        if (context.Balance <= token.Price * copies)
            return string.Format(CultureInfo.InvariantCulture, BalanceTooLowReason, context.BalanceWithCurrency);
        return null;
    }

    /// <summary>Whether the copies can be bought now: a token the user does not own, and no reason against it.</summary>
    public static bool CanBuy(ArObject? ar, bool reading, int copies, bool buyable) =>
        ar?.Nft is { } token && !TokenOperations.IsOwner(token) && Reason(ar, reading, copies, buyable) is null;

    /// <summary>Shows the reason under the button: a wait in the muted colour, a refusal in the warning one.</summary>
    public static void Show(UiText? label, string? reason)
    {
        if (label is null) return;
        label.Text = reason ?? "";
        label.Color = reason == ReadingReason ? UiTheme.Muted : ScreenParts.Danger;
    }
}
