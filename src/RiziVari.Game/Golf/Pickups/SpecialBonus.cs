namespace RiziVari.Game.Golf.Pickups;

/// <summary>A bonus earned with a token: its id, scorecard badge, score and icon text.</summary>
public sealed class SpecialBonus : Asset
{
    public string specialBonusId = "";
    public string scorecardBadgeSprite = "";
    public int bonusScore;
    public string iconString = "";
}
