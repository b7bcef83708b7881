using System.Net.Mail;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Accounts;

internal static class Validation
{
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email) || email.Length > Limits.EmailChars || !email.Contains('@') || !IsWellFormed(email)) return false;
        try
        {
            var address = new MailAddress(email);
            return address.Address == email.Trim();
        }
        catch (FormatException)
        {
            return false;
        }
    }

    public static bool IsValidPassword(string? password) =>
        password is not null && password.Length is >= Limits.PasswordMinChars and <= Limits.PasswordMaxChars && IsWellFormed(password);

    /// <summary>
    /// False for text holding a lone UTF-16 surrogate: stored as UTF-8 it would read back as U+FFFD,
    /// so the caller would get back something other than what it wrote.
    /// </summary>
    public static bool IsWellFormed(string? text)
    {
        if (text is null) return true;
        // Most text holds no surrogate at all; the vectorised search settles that without the loop.
        var first = text.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (first < 0) return true;
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else return false;
        }
        return true;
    }

    public static void RequireWellFormed(string? text, string field)
    {
        if (!IsWellFormed(text))
            throw BackendException.Field(ErrorCodes.InvalidRequest, $"{field} is not valid text.", field, $"{field} holds an unpaired surrogate.");
    }

    /// <summary>Display names: 3-50 ASCII letters, digits, '-' or '_'.</summary>
    public static bool IsValidDisplayName(string? name) =>
        name is { Length: >= 3 and <= Limits.DisplayNameChars } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Keys and ids sent by callers: bounded, printable ASCII without spaces.</summary>
    public static bool IsPlainKey(string? key, int maxChars = Limits.KeyChars) =>
        !string.IsNullOrEmpty(key) && key.Length <= maxChars && key.All(c => c > ' ' && c < 127);

    public static string RequireKey(string? key, string field, int maxChars = Limits.KeyChars)
    {
        if (!IsPlainKey(key, maxChars))
            throw BackendException.Field(ErrorCodes.InvalidRequest, $"Invalid {field}.", field, $"{field} is missing or invalid.");
        return key!;
    }

    public static void RequireLength(string? value, int maxChars, string field)
    {
        if (value is not null && value.Length > maxChars)
            throw BackendException.Field(ErrorCodes.InvalidRequest, $"{field} is too long.", field, $"{field} may hold at most {maxChars} characters.");
        RequireWellFormed(value, field);
    }
}
