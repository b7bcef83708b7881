using RiziVari.Runtime;
using RiziVari.Runtime.Physics;

namespace RiziVari.Game.Golf;

/// <summary>The cannon's tap zone: a press on its collider with at most one finger down.</summary>
public sealed class ImpulseTrigger : Behaviour, IColliderPressHandler
{
    public event Action? onImpulseTrigger;

    public void OnColliderPressed(RaycastHit hit)
    {
        if (Input.TouchCount > 1) return;
        onImpulseTrigger?.Invoke();
    }
}
