/*
 * Numbers the mixer slots that UpdateCameraMix weights by int cast, and types the focus-bounds
 * filter.
 */
namespace RiziVari.Game.Golf.Cameras;

public sealed partial class ActionCamera
{
    public enum CameraMixLayers
    {
        ZoomCamera = 0,
        ActionCamera = 1,
        HoleCamera = 2,
    }

    public delegate bool CalculateBoundsDelegate(SceneObject sceneObject);
}
