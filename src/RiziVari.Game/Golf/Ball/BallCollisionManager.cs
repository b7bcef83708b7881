namespace RiziVari.Game.Golf.Ball;

/// <summary>Holds the references of the ball's collision set-up for the level editor; it has no behaviour.</summary>
public sealed class BallCollisionManager : Component
{
    public BallPhysics? ball;
    public SceneObject? colliderTemplate;
    public SceneObject? foCollision;
    public SceneObject? foGroundCollision;
    public SimulationParameters? foCollisionParameters;
    public SimulationParameters? foGroundCollisionParameters;
}
