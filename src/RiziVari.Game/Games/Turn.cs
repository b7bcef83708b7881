/*
 * Keeps the ball's events for one player on one hole, with a score state that AddKeyframe replaces
 * when a safe event arrives, so a turn left part-way can restart where both agree. SetHoleState
 * replaces the score state alone, without an event. Completion, stroke count and score are worked
 * out on each request from the last keyframe and that state. The link to the game is not
 * serialised, so Initalise must run after reading before HoleId, PlayerId and RandomSeed can draw
 * on the game.
 */
using RiziVari.Game.Core.Config;
using RiziVari.Game.Core.Logging;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Recording;

namespace RiziVari.Game.Games;

/// <summary>One player's play of one hole: the ball's recorded events and the score state at the last safe event.</summary>
[Serializable]
public class Turn
{
    [NonSerialized] private RiziVariGame? game;

    public int holeIndex;
    public int playerIndex;
    /// <summary>
    /// A value below 1 switches the limit off, because StrokeLimitReached tests for at least 1
    /// first.
    /// </summary>
    public int strokeLimit = Constants.RiziVariRules.StrokeLimit;
    public List<HoleKeyframe> keyframes = new();

    public Action<Turn, HoleKeyframe>? onAddKeyframe;

    [SerializeField] private HoleState holeState = HoleState.Empty;

    /// <summary>A turn of no game yet; the serialiser reads into it and the record links it after reading.</summary>
    public Turn()
    {
    }

    public Turn(RiziVariGame game, int playerIndex, int holeIndex, int strokeLimit)
    {
        this.game = game;
        this.playerIndex = playerIndex;
        this.holeIndex = holeIndex;
        this.strokeLimit = strokeLimit;
    }

    public void Initalise(RiziVariGame owner) => game = owner;

    public RiziVariGame? Game => game;

    /// <summary>
    /// An unlinked turn or an index outside the course gives an empty string instead of throwing;
    /// with five holes, indexes 0 to 4 give an id.
    /// </summary>
    public string HoleId => game is not null && holeIndex >= 0 && holeIndex < game.course.Count ? game.course[holeIndex] : "";

    public string PlayerId => game is not null && playerIndex >= 0 && playerIndex < game.playerIds.Count ? game.playerIds[playerIndex] : "";

    /// <summary>The stored state; its lists are shared, not copied.</summary>
    public HoleState HoleState => holeState;

    public void SetHoleState(HoleState newHoleState) => holeState = HoleState.CopyFrom(newHoleState);

    public void AddKeyframe(HoleKeyframe keyframe) => AddKeyframe(keyframe, HoleStateManager.GetHoleState());

    public void AddKeyframe(HoleKeyframe keyframe, HoleState newHoleState)
    {
        keyframes.Add(keyframe);
        // An unsafe event leaves the earlier state standing: after Spawn, Putt, Death the turn
        // still holds the state stored at Putt.
        if (IsSafeKeyframe(keyframe)) holeState = HoleState.CopyFrom(newHoleState);
        // Called last, so a listener finds the keyframe in the list and the state already updated.
        onAddKeyframe?.Invoke(this, keyframe);
    }

    public bool HasKeyframes => keyframes.Count > 0;

    /// <exception cref="InvalidOperationException">The turn has no keyframes.</exception>
    public HoleKeyframe LastKeyframe => keyframes.Count > 0 ? keyframes[^1] : throw new InvalidOperationException("The turn has no keyframes.");

    public HoleKeyframe? GetLastKeyframeOfType(KeyframeType type)
    {
        var i = GetIndexOfLastKeyframeOfType(type);
        return i >= 0 ? keyframes[i] : null;
    }

    /// <summary>
    /// Gives -1 when no keyframe has the type, which the callers test for.
    /// </summary>
    public int GetIndexOfLastKeyframeOfType(KeyframeType type) => keyframes.FindLastIndex(k => k.KeyframeType == type);

    public bool HasKeyframeOfType(KeyframeType type) => GetIndexOfLastKeyframeOfType(type) >= 0;

    public static bool IsSafeKeyframe(HoleKeyframe keyframe) => IsSafeKeyframe(keyframe.KeyframeType);

    public static bool IsSafeKeyframe(KeyframeType type) =>
        type is KeyframeType.Spawn or KeyframeType.Putt or KeyframeType.EnterHole or KeyframeType.Mulligan or KeyframeType.AtRest;

    public static bool IsStopSimulationKeyframe(HoleKeyframe keyframe) => IsStopSimulationKeyframe(keyframe.KeyframeType);

    /// <summary>
    /// Unlike the safe types, this leaves out Putt, after which the ball is rolling, and takes in
    /// Death. With the stroke limit reached, a last keyframe of Putt keeps the turn open, while
    /// AtRest or Death ends it.
    /// </summary>
    public static bool IsStopSimulationKeyframe(KeyframeType type) =>
        type is KeyframeType.Spawn or KeyframeType.EnterHole or KeyframeType.Mulligan or KeyframeType.AtRest or KeyframeType.Death;

    public static bool IsEndOfShotKeyframe(KeyframeType key) => IsSafeKeyframe(key) || key == KeyframeType.Death;

    public int GetLastSafeKeyframeIndex() => keyframes.FindLastIndex(k => IsSafeKeyframe(k));

    public HoleKeyframe? GetLastSafeSpawnKeyframe()
    {
        var i = GetLastSafeKeyframeIndex();
        return i >= 0 ? keyframes[i] : null;
    }

    /// <summary>The keyframes before the last safe one, which a resumed ball takes as its history.</summary>
    public List<HoleKeyframe> GetSafeKeyframeHistory()
    {
        var i = GetLastSafeKeyframeIndex();
        // The safe keyframe itself is left out: for Spawn, Putt, Death the index is 1 and the
        // history is Spawn alone. Index 0 or -1 gives an empty list.
        return i > 0 ? keyframes.GetRange(0, i) : new List<HoleKeyframe>();
    }

    /// <summary>No limit in the developer test-level mode.</summary>
    public bool StrokeLimitReached => strokeLimit >= 1 && !DebugRizivari.TestLevelModeEnabled && GetStrokeCount() >= strokeLimit;

    public bool BallSunk => HasKeyframes && LastKeyframe.KeyframeType == KeyframeType.EnterHole;

    /// <summary>A ball still rolling after its last stroke holds the turn open until it stops.</summary>
    public bool EndedByStrokeLimit => StrokeLimitReached && HasKeyframes && IsStopSimulationKeyframe(LastKeyframe);

    public bool Complete => BallSunk || EndedByStrokeLimit;

    /// <summary>
    /// Zero until a keyframe exists, even if SetHoleState has already stored strokes.
    /// </summary>
    public int GetStrokeCount() => HasKeyframes ? holeState.strokeCount : 0;

    public int GetStrokeScore() => RiziVariScorer.GetStrokeBaseScore(GetStrokeCount(), BallSunk);

    public int GetScoreForSpecialBonuses()
    {
        var total = 0;
        if (holeState.specialBonuses is null) return 0;
        // An id listed twice scores twice.
        foreach (var id in holeState.specialBonuses) total += SpecialBonusScores.GetScore(id);
        return total;
    }

    /// <summary>
    /// Stroke score 300, bonus score 50 and special bonuses of 100 would give 450.
    /// </summary>
    public int GetTurnScore() => HasKeyframes ? GetStrokeScore() + holeState.bonusScore + GetScoreForSpecialBonuses() : 0;

    /// <summary>
    /// Without a game, the hole index itself serves as the seed.
    /// </summary>
    public int RandomSeed => game?.RandomSeed(holeIndex) ?? holeIndex;
}
