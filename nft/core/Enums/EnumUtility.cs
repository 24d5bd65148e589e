/*
 * Looks up an enumeration member's DescriptionAttribute by reflection.
 */
using System.ComponentModel;
using System.Reflection;

namespace NftSdkApi.Scripts.Enums;

public static class EnumUtility
{
    /// <summary>The member's description when it carries one, else its name.</summary>
    public static string GetDescriptionFromEnumValue(Enum value)
    {
        var name = value.ToString();
        // An undefined value such as 99 has no field, so its number is returned as text.
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        var description = field?.GetCustomAttribute<DescriptionAttribute>(inherit: false);
        return description?.Description ?? name;
    }
}
