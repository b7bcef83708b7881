
namespace RiziVari.Game.Core.Save;

public enum ReadResult
{
    /// <summary>Missing or empty file: nothing stored yet.</summary>
    Empty,
    Read,

    /// <summary>The file did not parse; it was kept aside under another name.</summary>
    Unreadable,
}
