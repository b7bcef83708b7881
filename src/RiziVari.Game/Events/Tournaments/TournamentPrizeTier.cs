
namespace RiziVari.Game.Events.Tournaments;

/// <summary>A prize tier: final ranks above the previous tier's rank up to and including <see cref="rank"/>.</summary>
[Serializable]
public struct TournamentPrizeTier
{
    public const int ParticipationRank = int.MaxValue;

    public int rank;
    public int prize;

    public TournamentPrizeTier(int rank, int prize)
    {
        this.rank = rank;
        this.prize = prize;
    }

    public readonly bool IsParticipationTier => rank == ParticipationRank;
}
