using System.Globalization;
using System.Text;

namespace Ovarek.Engine.Ui;

public enum CharacterValidation
{
    None,
    /// <summary>ASCII digits with an optional leading minus.</summary>
    Integer,
    /// <summary>As integer, with one decimal separator ("." or the current culture's).</summary>
    Decimal,
    /// <summary>ASCII letters and digits.</summary>
    Alphanumeric,
}

/// <summary>Which characters a text input takes. Only ASCII digits count as digits: other scripts' digits pass
/// char.IsDigit but no number parser of the system reads them.</summary>
public static class CharacterValidator
{
    /// <summary>The character to insert at <paramref name="pos"/> of <paramref name="text"/>, or '\0' to refuse it.</summary>
    public static char Validate(CharacterValidation validation, string text, int pos, char ch)
    {
        switch (validation)
        {
            case CharacterValidation.None:
                return ch;
            case CharacterValidation.Alphanumeric:
                return IsAsciiDigit(ch) || ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' ? ch : '\0';
            default:
                // Nothing goes in front of a leading minus.
                if (pos == 0 && text.Length > 0 && text[0] == '-') return '\0';
                if (IsAsciiDigit(ch)) return ch;
                if (ch == '-' && pos == 0) return ch;
                if (validation == CharacterValidation.Decimal && IsSeparator(ch) && !text.Any(IsSeparator)) return ch;
                return '\0';
        }
    }

    /// <summary>The text with every refused character left out, each judged against what was kept before it.</summary>
    public static string Filter(CharacterValidation validation, string text)
    {
        if (validation == CharacterValidation.None || string.IsNullOrEmpty(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            char ok = Validate(validation, sb.ToString(), sb.Length, c);
            if (ok != '\0') sb.Append(ok);
        }
        return sb.ToString();
    }

    static bool IsAsciiDigit(char c) => c is >= '0' and <= '9';

    static bool IsSeparator(char c)
    {
        if (c == '.') return true;
        var sep = CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator;
        return sep.Length == 1 && c == sep[0];
    }
}
