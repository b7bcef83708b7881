
namespace RiziVari.Backend.Contracts.Leaderboards;

/// <summary>The signed-in player's score in the period that contains <see cref="Date"/>.</summary>
public sealed record GetPlayerScoreRequest(string Key, DateTime Date);
