/*
 * Pairs a plural id with a number; as a record struct it compares by content.
 */
namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    #pragma warning disable IDE1006 // the name its callers, records and content use
    public readonly record struct TimerSegmentData(string pluralId, float value);
    #pragma warning restore IDE1006
}
