using RiziVari.Game.Core.Save;

namespace RiziVari.Game.Events.Tournaments;

public partial class Tournament
{
    /// <summary>The last score post the backend accepted.</summary>
    [Serializable]
    public class SuccessfulScorePostSaveData
    {
        public string playerId = "";
        public int score;
        public int seed;
        public int resultsShownSeed;
        public SerializableDateTime timeStamp;

        public bool IsValid => !string.IsNullOrEmpty(playerId);

        public bool HasShownResults => seed == resultsShownSeed;

        public void MarkAsShown() => resultsShownSeed = seed;

        public void Clear() => playerId = "";

        public SuccessfulScorePostSaveData Copy() => (SuccessfulScorePostSaveData)MemberwiseClone();
    }

    /// <summary>A score post that did not reach the backend and is to be sent again.</summary>
    [Serializable]
    public class RetryPostScoreRequestData
    {
        public string playerId = "";
        public int seed;
        public int score;

        public bool IsValid => !string.IsNullOrEmpty(playerId);

        public void Clear() => playerId = "";
    }

    /// <summary>The content of the event's per-player file.</summary>
    [Serializable]
    public class TournamentSaveData
    {
        public SuccessfulScorePostSaveData successfulScorePostData = new();
        public RetryPostScoreRequestData retryPostScoreRequestData = new();
    }
}
