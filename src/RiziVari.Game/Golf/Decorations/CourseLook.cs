namespace RiziVari.Game.Golf.Decorations;

/// <summary>Sits on a hole scene's course root and says which world's look its hole segments wear.</summary>
public sealed class CourseLook : Behaviour
{
    public WorldLook? look;

    /// <summary>The look of the course a scene object belongs to; null outside a course or with none set.</summary>
    public static WorldLook? Of(SceneObject obj) => obj.GetComponentInParent<CourseLook>()?.look;
}
