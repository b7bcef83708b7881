using RiziVari.Game.Golf.Cameras;

namespace RiziVari.Game.Golf.Props;

/// <summary>The cannon's tap zone: a press on its collider with at most one finger down.</summary>
public sealed class ImpulseTrigger : Behaviour, IColliderPressHandler
{
    public event Action? onImpulseTrigger;

    public void OnColliderPressed(RaycastHit hit)
    {
        if (Input.TouchCount > 1) return;
        onImpulseTrigger?.Invoke();
    }

    // Presses are read here rather than waiting for a host to report them.
    protected override void Frame()
    {
        if (!Input.GetMouseButtonDown(0) || Input.TouchCount > 1 || Input.IsPointerOverUi) return;
        var camera = CameraController.RenderCamera;
        if (camera is null) return;
        foreach (var hit in PhysicsWorld.RaycastAll(camera.ScreenPointToRay(Input.MousePosition)))
        {
            if (hit.SceneObject != SceneObject) continue;
            onImpulseTrigger?.Invoke();
            return;
        }
    }
}
