namespace RiziVari.Game.Core.Localisation;

public sealed partial class LocalisationManager
{
    public readonly record struct TimerSegmentData(string pluralId, float value);
}
