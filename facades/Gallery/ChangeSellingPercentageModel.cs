namespace Ovarek.Facades;

/// <summary>The gallery's and the partner's percentages.</summary>
public class ChangeSellingPercentageModel
{
    public byte GalleryPercentage { get; set; }
    public byte PartnerPercentage { get; set; }
}
