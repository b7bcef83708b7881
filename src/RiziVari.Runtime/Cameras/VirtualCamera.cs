namespace RiziVari.Runtime.Cameras;

/// <summary>A camera pose (its object's position and rotation) with a lens, blended by a <see cref="MixingCamera"/>.</summary>
public sealed class VirtualCamera : Behaviour
{
    public CameraLens Lens = CameraLens.Default;
}
