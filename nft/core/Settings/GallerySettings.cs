namespace Ovarek.Nft.Core;

/// <summary>Gallery tokens are always published and visible, may be viewed without sign-in and are priced in
/// decimal amounts; other tokens are sold in whole units.</summary>
public sealed class GallerySettings(bool isGallery)
{
    readonly string _updateButtonText = "Update";
    readonly string _sellButtonText = "Sell";

    public bool IsGallery { get; } = isGallery;
    public bool IsMarkerPriceVisible => !IsGallery;
    public bool IsMarkerOwnerVisible => !IsGallery;
    public bool IsPublishedGroupVisible => !IsGallery;
    public string PropertiesOwnerUpdateButtonText => IsGallery ? _updateButtonText : _sellButtonText;
    public bool IsTokenAlwaysPublished => IsGallery;
    public PriceValidation CharacterValidationType => IsGallery ? PriceValidation.Decimal : PriceValidation.Integer;
    public bool IsTokenAlwaysVisible => IsGallery;
    public bool IsTokenAvailableWithoutAuthorization => IsGallery;
}

/// <summary>How the price field checks what is typed into it.</summary>
public enum PriceValidation
{
    Integer,
    Decimal,
}
