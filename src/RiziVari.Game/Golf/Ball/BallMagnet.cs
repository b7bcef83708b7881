namespace RiziVari.Game.Golf.Ball;

/// <summary>The magnet child of the ball: pickups that its trigger touches are drawn to the ball.</summary>
public sealed class BallMagnet : Behaviour
{
    public BallPhysics? ballPhysics;
    public SceneObject? effects;

    protected override void Frame()
    {
        if (effects is null || ballPhysics is null) return;
        var visible = ballPhysics.IsVisible;
        if (effects.ActiveSelf != visible) effects.SetActive(visible);
    }
}
