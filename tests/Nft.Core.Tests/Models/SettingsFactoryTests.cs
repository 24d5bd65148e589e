/*
 * Checks the display and permission settings that SettingsFactory derives from a token. The
 * contract name decides whether the gallery rules apply, and the total amount decides whether copy
 * counts show. A missing token is handled differently by each method: gallery settings treat it as
 * an ordinary token, token settings throw, and transaction settings log an error and still return
 * a result.
 */
using NftSdkApi.Scripts.Models;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Models;

public class SettingsFactoryTests : NftTest
{
    readonly SettingsFactory factory = new();

    /// <summary>
    /// A null contract argument leaves Contract itself null, so that row tests a token without any
    /// contract, not one with a nameless contract.
    /// </summary>
    static NftObject Token(string? contract, int total = 1, string? owner = null) => new()
    {
        Contract = contract is null ? null : new Contract { Name = contract },
        TotalAmount = total,
        Owner = owner is null ? null : new User { Address = owner },
    };

    /// <summary>
    /// The whole name must match apart from case: "GalleryTwo" only begins with it and gets the
    /// ordinary settings.
    /// </summary>
    [Theory]
    [InlineData("Gallery", true)]
    [InlineData("gallery", true)]
    [InlineData("GALLERY", true)]
    [InlineData("GalleryTwo", false)]
    [InlineData("Simple", false)]
    [InlineData(null, false)]
    public void Gallery_tokens_are_told_by_their_contract_name_ignoring_case(string? contract, bool gallery)
    {
        var s = factory.CreateGallerySettings(Token(contract));
        Assert.Equal(gallery, s.IsTokenAlwaysPublished);
        Assert.Equal(gallery, s.IsTokenAlwaysVisible);
        Assert.Equal(gallery, s.IsTokenAvailableWithoutAuthorization);
        Assert.Equal(!gallery, s.IsMarkerPriceVisible);
        Assert.Equal(!gallery, s.IsMarkerOwnerVisible);
        Assert.Equal(!gallery, s.IsPublishedGroupVisible);
        Assert.Equal(gallery ? "Update" : "Sell", s.PropertiesOwnerUpdateButtonText);
        Assert.Equal(gallery ? PriceValidation.Decimal : PriceValidation.Integer, s.CharacterValidationType);
        Assert.False(factory.CreateGallerySettings(null).IsTokenAlwaysPublished);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Copies_show_the_remaining_count_and_the_amount_field_only_for_several(int total, bool shown)
    {
        var s = factory.CreateTokenSettings(Token("Simple", total));
        Assert.Equal((shown, shown), (s.IsPropertiesRemainingVisible, s.IsBuyAmountVisible));
    }

    [Fact]
    public void Missing_tokens_are_errors_except_for_the_transaction_settings()
    {
        Assert.Throws<ArgumentNullException>(() => factory.CreateTokenSettings(null));
        Assert.True(Logs.Contains(LogLevel.Error, "Unable to create token settings. Token is null."));
        var t = factory.CreateTransactionSettings(null);
        // Without a token both buttons stay available; the logged error is the only sign that
        // something was missing.
        Assert.True(t.IsBuyButtonAvailable && t.IsSellButtonAvailable);
        Assert.True(Logs.Contains(LogLevel.Error, "Unable to create transaction settings. Token is null"));
    }
}
