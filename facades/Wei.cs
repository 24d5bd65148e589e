using System.Numerics;

namespace Ovarek.Facades;

/// <summary>Exact conversion between decimal amounts of a network currency and wei (10^18 to the unit).</summary>
public static class Wei
{
    static readonly BigInteger PerUnit = BigInteger.Pow(10, 18);

    /// <summary>amount × 10^18, digits below one wei dropped toward zero: 0.009 gives 9000000000000000.</summary>
    public static BigInteger FromAmount(decimal amount)
    {
        Span<int> bits = stackalloc int[4];
        decimal.GetBits(amount, bits);
        var mantissa = new BigInteger((uint)bits[0]) | (new BigInteger((uint)bits[1]) << 32) | (new BigInteger((uint)bits[2]) << 64);
        var scale = (bits[3] >> 16) & 0xFF;
        var wei = mantissa * PerUnit / BigInteger.Pow(10, scale);
        return amount < 0 ? -wei : wei;
    }

    /// <summary>wei ÷ 10^18 as an exact decimal; too large a value for a decimal fails.</summary>
    public static decimal ToAmount(BigInteger wei)
    {
        var magnitude = BigInteger.Abs(wei);
        var whole = (decimal)(magnitude / PerUnit);
        var fraction = new decimal((int)(uint)(magnitude % PerUnit & uint.MaxValue), (int)(uint)((magnitude % PerUnit) >> 32), 0, false, 18);
        var amount = whole + fraction;
        return wei.Sign < 0 ? -amount : amount;
    }
}
