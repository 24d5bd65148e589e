/*
 * Pins down how a typed price is read and how the number of copies to buy is kept in range.
 * PriceInput.Read takes the text, whether only whole units are allowed and a culture, and gives
 * back either a price or a message saying why it was refused. PurchaseAmount is bounded once by
 * the copies left and then stepped up and down, ignoring steps past either end.
 */
using System.Globalization;

namespace Ovarek.Nft.Screens.Tests.Properties;

public class PriceInputTests
{
    /// <summary>
    /// The two refusals differ only in their example: 12.5 where decimals are allowed, 12 where the
    /// token sells in whole units.
    /// </summary>
    const string Number = "Enter a number with \".\" as the decimal mark, like 12.5.";
    const string WholeNumber = "Enter a number with \".\" as the decimal mark, like 12.";

    // culture, text, whole units (trader), the price read or null when refused, the refusal message. One rule
    // in every culture: digits with at most one "." as the decimal mark; nothing typed is dropped or reread.
    [Theory]
    [InlineData("en-US", "1,5", false, null, Number)]
    [InlineData("de-DE", "1,5", false, null, Number)]
    [InlineData("de-DE", "1,5", true, null, WholeNumber)]
    [InlineData("en-US", "1e3", false, null, Number)]
    [InlineData("de-DE", "1.500", false, null, "Is \"1.500\" meant as 1500? Type 1500, or 1.5000 for a price with decimals.")]
    [InlineData("de-DE", "1.5000", false, "1.5", null)]
    [InlineData("en-US", "1.500", false, "1.5", null)]
    [InlineData("en-US", "0", true, null, "The price must be above 0.")]
    [InlineData("en-US", "0.000", false, null, "The price must be above 0.")]
    [InlineData("en-US", "12.5", false, "12.5", null)]
    [InlineData("en-US", "12.5", true, null, "This token is sold in whole units.")]
    [InlineData("en-US", "-5", true, null, "The price cannot be negative.")]
    [InlineData("de-DE", "-0,5", false, null, Number)]
    [InlineData("en-US", "12", true, "12", null)]
    [InlineData("en-US", " 7 ", true, "7", null)]
    [InlineData("en-US", "12.0", true, "12", null)]
    [InlineData("de-DE", "1.5", false, "1.5", null)]
    [InlineData("de-DE", "12", true, "12", null)]
    [InlineData("en-US", "2147483647", true, "2147483647", null)]
    [InlineData("en-US", "2147483648", true, null, "The price is too large.")]
    [InlineData("en-US", "2147483648.25", false, "2147483648.25", null)]
    [InlineData("en-US", "99999999999999999999999999999999", false, null, "The price is too large.")]
    [InlineData("en-US", "", false, null, "Enter a price.")]
    [InlineData("en-US", "   ", true, null, "Enter a price.")]
    [InlineData("en-US", "1,500", true, null, WholeNumber)]
    [InlineData("de-DE", "1.500,25", false, null, Number)]
    [InlineData("en-US", "abc", false, null, Number)]
    [InlineData("en-US", "1.2.3", false, null, Number)]
    [InlineData("en-US", "+5", false, null, Number)]
    [InlineData("en-US", "$5", false, null, Number)]
    [InlineData("en-US", ".", false, null, Number)]
    [InlineData("en-US", "-", true, null, WholeNumber)]
    [InlineData("en-US", "١٢", true, null, WholeNumber)]
    [InlineData("en-US", "Price: 12 gold\nthanks", false, null, Number)]
    public void Prices_typed_by_the_user(string culture, string text, bool wholeUnits, string? price, string? message)
    {
        // The culture matters for one ambiguity. In de-DE "." groups thousands, so "1.500" could
        // mean 1500 and is questioned, while "1.5000" cannot be a group and reads as 1.5. For
        // whole units the value counts, not the spelling: "12.0" passes and "12.5" does not. Their
        // limit is 2147483647, the largest int; decimal prices may go beyond it.
        var outcome = PriceInput.Read(text, wholeUnits, CultureInfo.GetCultureInfo(culture));

        Assert.Equal(message, outcome.Message);
        Assert.Equal(message is null, outcome.IsValid);
        // Attributes cannot hold decimals, so the expected price is text, parsed the same way on
        // every machine.
        if (price is not null) Assert.Equal(decimal.Parse(price, CultureInfo.InvariantCulture), outcome.Price);
    }

    /// <summary>
    /// An unknown count (null) and zero copies left both still give a maximum of 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, true)]
    public void The_amount_stays_between_one_and_the_copies_left(int? remaining, int maximum, bool canIncrease)
    {
        var amount = new PurchaseAmount();
        amount.Bound(remaining);

        Assert.Equal((maximum, canIncrease, false), (amount.Maximum, amount.CanIncrease, amount.CanDecrease));
        // Five steps overshoot the largest maximum here: from 1, two steps reach 3 and the other
        // three change nothing.
        for (int i = 0; i < 5; i++) amount.Increase();
        Assert.Equal(maximum, amount.Value);
        for (int i = 0; i < 5; i++) amount.Decrease();
        Assert.Equal(1, amount.Value);
    }
}
