using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace RiziVari.Game.Tests.Games;

/// <summary>
/// Plays the hole in progress as a player would, with the recorded putts of the hole's fixture: places the
/// ball on the tee (unless a resumed turn has it in play) and putts each time it rests. Past the
/// recording (a resumed ball lies a hundredth off) it aims straight at the cup until the turn ends.
/// </summary>
public sealed class FixtureGolfer : Behaviour
{
    public BallPhysics? ball;
    public Turn? turn;
    public readonly List<Vector3> putts = new();
    public int skip;

    public static string FixturePath(string scene) =>
        Path.Combine(ContentDatabase.Root, "..", "tests", "RiziVari.Game.Tests", "Holes", scene + ".json");

    public static List<Vector3> Putts(string scene)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(FixturePath(scene)));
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
            while (!b.AtRest && !turn.Complete) yield return WaitPhysicsStep.Instance;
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
