namespace NftSdkApi.Scripts.Models;

public class User
{
    public string? Address { get; set; }
    public string? Name { get; set; }

    /// <summary>"1234...cdef" for "0x1234…cdef"; empty without an address.</summary>
    public string ShortAddress
    {
        get
        {
            if (string.IsNullOrEmpty(Address)) return "";
            if (Address.Length < 6) return Address;
            return Address.Substring(2, Math.Min(4, Address.Length - 2)) + "..." + Address[^4..];
        }
    }

    /// <summary>The name, or the address when there is no name.</summary>
    public string DisplayValue => string.IsNullOrEmpty(Name) ? Address ?? "" : Name;
}
