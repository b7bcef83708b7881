using System.Collections;
using System.Numerics;
using System.Text.Json;
using RiziVari.Game.Games;
using RiziVari.Game.Golf.Ball;
using RiziVari.Game.Golf.Holes;
using RiziVari.Game.Golf.Props;

namespace RiziVari.Game.Testing;

/// <summary>
/// Plays the hole in progress as a player would, with a list of recorded putts: places the ball on the tee
/// (unless a resumed turn has it in play), putts each time it rests and fires a cannon that holds it. Past the list (or with none) it aims
/// straight at the cup until the turn ends, so every hole ends within its stroke limit.
/// </summary>
public class ScriptedGolfer : Behaviour
{
    public BallPhysics? ball;
    public Turn? turn;
    public readonly List<Vector3> putts = new();
    public int skip;

    /// <summary>The putts of a recording file ({"putts": [[x, y, z], ...]}).</summary>
    public static List<Vector3> ReadPutts(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("putts").EnumerateArray()
            .Select(p => new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle())).ToList();
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator Play()
    {
        var b = ball!;
        for (var i = 0; i < 10; i++) yield return null;
        if (!b.Spawned)
        {
            yield return WaitPhysicsStep.Instance;
            b.Spawn(SceneObject.FindFirst<StartPad>()!.Transform.Position + new Vector3(0, HoleRun.TeeHeight, 0));
        }
        var cup = SceneObject.FindFirst<Hole>()!.Transform.Position;
        for (var shot = skip; !turn!.Complete; shot++)
        {
            while (!b.AtRest && !turn.Complete)
            {
                // A cannon holding the ball is tapped at once, as a player would.
                foreach (var cannon in SceneObject.FindAll<Cannon>())
                    if (cannon.LoadedBall == b) cannon.OnImpulseTrigger();
                yield return WaitPhysicsStep.Instance;
            }
            if (turn.Complete) break;
            for (var i = 0; i < 5; i++) yield return null;
            yield return WaitPhysicsStep.Instance;
            var toCup = cup - b.Position;
            toCup.Y = 0;
            b.Putt(shot < putts.Count ? putts[shot] : Vector3.Normalize(toCup) * MathF.Min(26f, 3f + toCup.Length() * 0.9f));
            yield return WaitPhysicsStep.Instance;
        }
    }
}
