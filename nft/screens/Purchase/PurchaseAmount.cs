using System.Numerics;

namespace Ovarek.Nft.Screens;

/// <summary>The number of copies chosen for a purchase: at least one, at most the copies left; when that count
/// is unknown or none are left, one.</summary>
public sealed class PurchaseAmount
{
    public const int Minimum = 1;

    public int Value { get; private set; } = Minimum;
    public int Maximum { get; private set; } = Minimum;

    /// <summary>Sets the bound from the copies left (none when unknown) and keeps the value within it.</summary>
    public void Bound(BigInteger? remaining)
    {
        Maximum = remaining is { } r && r > Minimum ? (int)BigInteger.Min(r, int.MaxValue) : Minimum;
        Value = Math.Clamp(Value, Minimum, Maximum);
    }

    public bool CanDecrease => Value > Minimum;
    public bool CanIncrease => Value < Maximum;

    public void Increase() { if (CanIncrease) Value++; }
    public void Decrease() { if (CanDecrease) Value--; }
}
