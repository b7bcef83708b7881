namespace RiziVari.Game.Platform;

/// <summary>A mail for the device's mail program: one recipient, a subject, a body and files attached in order.</summary>
public sealed class MailMessage
{
    public string to = "";
    public string subject = "";
    public string body = "";
    public List<string> attachments = new();
}
