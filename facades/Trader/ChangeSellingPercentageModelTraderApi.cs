namespace Ovarek.Facades;

/// <summary>The platform's and the creator's percentages.</summary>
public class ChangeSellingPercentageModelTraderApi
{
    public int ServicePercentage { get; set; }
    public int CreatorPercentage { get; set; }
}
