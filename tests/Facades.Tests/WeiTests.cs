/*
 * Checks that Wei converts decimal amounts to whole units of 10^-18 and back without rounding
 * errors, up to the largest value a decimal can hold.
 */
using System.Numerics;

namespace Ovarek.Facades.Tests;

public class WeiTests
{
    [Theory]
    [InlineData("0.009", "9000000000000000")]
    [InlineData("0.05", "50000000000000000")]
    [InlineData("0.25", "250000000000000000")]
    [InlineData("1.5", "1500000000000000000")]
    [InlineData("0.1", "100000000000000000")]
    [InlineData("0.000000000000000001", "1")]
    [InlineData("0.0000000000000000019", "1")]
    [InlineData("0.0000000000000000001", "0")]
    [InlineData("0", "0")]
    [InlineData("79228162514.264337593543950335", "79228162514264337593543950335")]
    [InlineData("123456789.123456789123456789", "123456789123456789123456789")]
    public void Amount_converts_to_wei_exactly_both_ways(string amount, string wei)
    {
        var value = decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(BigInteger.Parse(wei), Wei.FromAmount(value));
        // Digits past the eighteenth place are cut, not rounded: 0.0000000000000000019 gives 1,
        // which converts back to 0.000000000000000001. The expected amount is therefore truncated
        // the same way.
        Assert.Equal(decimal.Truncate(value * 1_000_000_000_000_000_000m) / 1_000_000_000_000_000_000m, Wei.ToAmount(BigInteger.Parse(wei)));
    }
}
