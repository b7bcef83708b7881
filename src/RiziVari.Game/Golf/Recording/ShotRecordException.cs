
namespace RiziVari.Game.Golf.Recording;

/// <summary>A shot record from outside that is not fit to replay or resume.</summary>
public sealed class ShotRecordException : Exception
{
    public ShotRecordException(string message)
        : base(message)
    {
    }

    public ShotRecordException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
