namespace RiziVari.Runtime.UI;

public enum InputContentType
{
    Standard,
    /// <summary>Letters, digits, one '@', no two dots in a row, and the symbols e-mail addresses allow.</summary>
    EmailAddress,
    /// <summary>Any text, shown masked; it is never copied to the clipboard.</summary>
    Password,
}
