namespace RiziVari.Game.Golf.Cameras;

/// <summary>Gives the rest of the game the camera that draws the scene.</summary>
public sealed class CameraController : Behaviour
{
    public Camera? renderCamera;

    public static CameraController? instance;

    static CameraController() => Engine.ResetHooks += () => instance = null;

    /// <summary>The render camera; before a controller has started, the scene's main camera.</summary>
    public static Camera? RenderCamera =>
        instance.Exists() && instance!.renderCamera.Exists() ? instance.renderCamera : Camera.Main;

    protected override void Start() => instance = this;
}
