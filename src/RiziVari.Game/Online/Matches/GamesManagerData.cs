/*
 * Holds the game lists that are saved together; Valid tells whether a loaded instance has them
 * all.
 */
using RiziVari.Game.Games;

namespace RiziVari.Game.Online.Matches;

/// <summary>The content of the games file.</summary>
[Serializable]
public class GamesManagerData
{
    public List<RiziVariMatchGame> matchGames = new();
    public List<RiziVariMatchGame> matchGamesHistory = new();
    public List<RiziVariGame> localGames = new();

    public static GamesManagerData Empty => new();

    public bool Valid => matchGames is not null && matchGamesHistory is not null && localGames is not null;

    public GamesManagerData()
    {
    }

    public GamesManagerData(List<RiziVariMatchGame> matchGames, List<RiziVariMatchGame> matchGamesHistory, List<RiziVariGame> localGames)
    {
        // Copies the list, so later adds or removals by the caller don't show here; a null
        // argument throws.
        this.matchGames = new(matchGames);
        this.matchGamesHistory = new(matchGamesHistory);
        this.localGames = new(localGames);
    }
}
