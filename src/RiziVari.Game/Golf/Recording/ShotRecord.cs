namespace RiziVari.Game.Golf.Recording;

/// <summary>
/// Reading and checking the keyframes of a turn. Records come from other players' devices and the
/// backend, so every bound a replay relies on is checked before the first keyframe is re-enacted.
/// </summary>
public static class ShotRecord
{
    /// <summary>More keyframes than any eight-stroke hole can make (each stroke records a handful).</summary>
    public const int MaxKeyframes = 4096;

    /// <summary>Hole times from 0 to 24 hours, in hundredths of a second.</summary>
    public const int MaxTime = 24 * 60 * 60 * 100;

    /// <summary>Coordinates and velocities within ±100,000 world units, in hundredths.</summary>
    public const int MaxCoordinate = 10_000_000;

    public const int MaxPoints = 2;

    /// <summary>A gravity list holds at most three numbers, each no stronger than this.</summary>
    public const float MaxGravity = 10_000f;

    /// <summary>Reads a JSON array of keyframes and checks it; throws <see cref="ShotRecordException"/> when unfit.</summary>
    public static List<HoleKeyframe> Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        List<HoleKeyframe>? list;
        try
        {
            list = JsonFieldSerializer.Deserialize<List<HoleKeyframe>>(json);
        }
        catch (Exception e) when (e is JsonFormatException or FormatException or InvalidCastException or OverflowException)
        {
            throw new ShotRecordException("shot record is not readable: " + e.Message, e);
        }
        Check(list);
        return list!;
    }

    public static string Write(IReadOnlyList<HoleKeyframe> keyframes) => JsonFieldSerializer.Serialize(keyframes.ToList());

    /// <summary>Throws <see cref="ShotRecordException"/> naming the first problem.</summary>
    public static void Check(IReadOnlyList<HoleKeyframe>? keyframes)
    {
        if (!Validate(keyframes, out var error)) throw new ShotRecordException(error);
    }

    /// <summary>True when every keyframe is within bounds; otherwise false with a message naming the keyframe.</summary>
    public static bool Validate(IReadOnlyList<HoleKeyframe>? keyframes, out string error)
    {
        error = "";
        if (keyframes is null)
        {
            error = "shot record is missing";
            return false;
        }
        if (keyframes.Count > MaxKeyframes)
        {
            error = $"shot record has {keyframes.Count} keyframes, more than {MaxKeyframes}";
            return false;
        }
        for (var i = 0; i < keyframes.Count; i++)
        {
            var problem = Problem(keyframes[i]);
            if (problem is null) continue;
            error = $"keyframe {i}: {problem}";
            return false;
        }
        return true;
    }

    private static string? Problem(HoleKeyframe? k)
    {
        if (k is null) return "missing";
        if (k.time is < 0 or > MaxTime) return $"time {k.time} outside 0..{MaxTime}";
        if (k.ballKeyframe is null) return "no ball keyframe";
        var points = k.ballKeyframe.points;
        if (points is null) return "no point list";
        if (points.Count > MaxPoints) return $"{points.Count} points, more than {MaxPoints}";
        foreach (var p in points)
        {
            if (p is null) return "missing point";
            if (Outside(p.x) || Outside(p.y) || Outside(p.z)) return $"point {p} outside ±{MaxCoordinate}";
        }
        var g = k.gravity;
        if (g is null) return "no gravity list";
        if (g.Count > 3) return $"gravity has {g.Count} numbers, more than 3";
        foreach (var c in g)
            if (!float.IsFinite(c) || MathF.Abs(c) > MaxGravity) return $"gravity component {c} is not a finite number within ±{MaxGravity}";
        return null;
    }

    private static bool Outside(int c) => c is < -MaxCoordinate or > MaxCoordinate;
}
