namespace Ovarek.Nft.Core;

/// <summary>The gas-price tariffs; the member names are the texts the trader facade takes.</summary>
public enum GasTariffType
{
    high = 0,
    medium = 1,
    low = 2,
}
