using System.Collections;
using System.Numerics;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Tests.Golf;

/// <summary>Plays a turn the way the turn controller does: place the ball, then each putt one physics step after the player lets go.</summary>
public sealed class ShotScript : Behaviour
{
    public BallPhysics? ball;
    public Vector3 tee;
    /// <summary>Each shot's velocity from where the ball lies.</summary>
    public readonly List<Func<Vector3, Vector3>> shots = new();
    public bool done;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        var b = ball!;
        // Some idle time before placing and before each putt, as a player takes.
        for (var i = 0; i < 37; i++) yield return null;
        yield return WaitPhysicsStep.Instance;
        b.Spawn(tee);
        foreach (var v in shots)
        {
            while (!b.AtRest && !b.InHole) yield return WaitPhysicsStep.Instance;
            if (b.InHole) break;
            for (var i = 0; i < 45; i++) yield return null;
            yield return WaitPhysicsStep.Instance;
            b.Putt(v(b.Position));
            yield return WaitPhysicsStep.Instance;
        }
        while (b.InMotion || !b.IsVisible) yield return WaitPhysicsStep.Instance;
        done = true;
    }
}
