using Nethereum.Util;

namespace Ovarek.Contracts;

/// <summary>Guards the contract address of a binding. Without one the client library would send a
/// contract creation, carrying whatever value the call holds.</summary>
public static class ContractAddress
{
    public static bool IsValid(string? address) =>
        !string.IsNullOrEmpty(address) && AddressUtil.Current.IsValidEthereumAddressHexFormat(address);

    /// <summary>The address itself, or an <see cref="ArgumentException"/> naming what is wrong with it.</summary>
    public static string Require(string? address, string? what = null)
    {
        var subject = what is null ? "contract address" : $"contract address {what}";
        if (string.IsNullOrEmpty(address))
            throw new ArgumentException($"The {subject} is missing; nothing was sent.", nameof(address));
        if (!IsValid(address))
            throw new ArgumentException($"The {subject} \"{address}\" is not a 20-byte hexadecimal address; nothing was sent.", nameof(address));
        return address;
    }
}
