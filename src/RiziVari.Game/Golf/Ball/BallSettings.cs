/*
 * Carries plain tuning data with no logic of its own: BallPhysics.Awake keeps an instance that is
 * already assigned and otherwise builds one from these initialisers, so an edited default reaches
 * a ball that has no settings.
 */
namespace RiziVari.Game.Golf.Ball;

/// <summary>Tuning values of the ball; the defaults are those of a new asset, the values in force come from content.</summary>
public sealed class BallSettings : Asset
{
    /// <summary>
    /// With no initialiser this starts at 0, as do the other layer fields, so a ball that builds
    /// its own settings has no layers set here.
    /// </summary>
    public int groundLayers;
    public int waterLayers;
    public int frictionLayers;
    public int trajectoryCollisionMask;
    public float groundVelocityTransitionFactor = 0.5f;
    public float greenFriction = 5f;
    public float greenImpactFrictionRatio;
    public int collisionDampingLayers;
    public float defaultBounceDamping = 0.1f;
    public int hybridLayers;
    public float hybridBounceNoBounceAngle = 15f;
    public float sandBounceExitVerticleVelocity = 6f;
    public float sandRandomiseDirectionStrength = 10f;
    public float sandResistanceRatio = 0.1f;
    public float sandResistanceAbsolute = 10f;
    public float skimOffSandAngle = 45f;
    public float waterSafetyStopSpeed = 5f;
    public float minWaterSpeed = 1f;
    public float maxWaterBounceAngle = 60f;
    public float minWaterBounceExitVerticleVelocity = 2f;
    public float waterResistanceRatio = 0.1f;
    public float waterResistanceAbsolute = 1f;
    public float slopeGravityScalar = 1f;
}
