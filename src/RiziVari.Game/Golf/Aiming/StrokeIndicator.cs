/*
 * Shows the pull of a stroke as an arrow whose body stretches with the drag, and drives the
 * matching sounds. Awake copies meshes and materials from the template and measures the body and
 * head, which the stretch arithmetic then uses. Show places, scales and stretches the arrow and
 * keeps the loop sound running, while Frame fades that loop between changes. Hide ends the loop
 * and deactivates the object; Swing does the same and adds the release sound.
 */
using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Aiming;

/// <summary>The stretchy arrow on the drag side of the ball, with its rising stretch sound.</summary>
public sealed class StrokeIndicator : Behaviour
{
    public SceneObject? body;
    public SceneObject? tail;
    public SceneObject? strokeIndicatorModelTemplate;
    public float inverseBodyLength = 0.5f;
    public float bodyLength = 1f;
    public float headLength = 1f;
    public float scaleFactor = 40f;
    public SoundEffectDefinition? startEffect;
    public SoundEffectDefinition? stretchEffect;
    public SoundEffectDefinition? releaseEffect;
    public float testStretch;

    internal SoundEffectInstance? stretchLoop;
    internal float lastStretch;

    public float LastStretch => lastStretch;

    protected override void Awake()
    {
        if (strokeIndicatorModelTemplate is null) return;
        var templateParts = strokeIndicatorModelTemplate.GetComponentsInChildren<MeshSource>(true);
        foreach (var part in SceneObject.GetComponentsInChildren<MeshSource>(true))
        {
            foreach (var source in templateParts)
            {
                // Parts are paired by object name alone, so a part without a namesake in the
                // template keeps its own mesh and material.
                if (source.SceneObject.Name != part.SceneObject.Name) continue;
                part.SharedMesh = source.SharedMesh;
                var from = source.GetComponent<MeshRenderer>();
                var to = part.GetComponent<MeshRenderer>();
                if (from is not null && to is not null) to.Material = from.Material;
                var size = source.SharedMesh is { } m ? m.LocalBounds().Max.Z - m.LocalBounds().Min.Z : 0;
                if (source.SceneObject.Name == "Body" && size > 0)
                {
                    bodyLength = size;
                    // Must stay the reciprocal of bodyLength: Show divides by the body's length
                    // through it, and SetStretchOnParts multiplies by bodyLength to find the tail.
                    inverseBodyLength = 1f / size;
                }
                else if (source.SceneObject.Name == "Head") headLength = size;
            }
        }
    }

    protected override void Frame()
    {
        // Show sets the volume to 1 when the stretch changes; at 4 per second it is silent a
        // quarter of a second after the drag stops.
        if (stretchLoop is not null) stretchLoop.Volume = MathUtil.MoveTowards(stretchLoop.Volume, 0, 4f * TimeController.DeltaTime);
    }

    public void Show(BallPhysics ball, Vector3 strokeVector, Vector3 projectedInputVector) =>
        Show(ball.Transform.Position, ball.Radius, strokeVector, projectedInputVector);

    public void Show(Vector3 anchor, float anchorRadius, Vector3 strokeVector, Vector3 projectedInputVector)
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            SoundEffectManager.Play(startEffect, null, 0, 0);
        }
        var dir = MathUtil.Normalize(projectedInputVector);
        Transform.Position = anchor + dir * anchorRadius;
        // Forward points back at the anchor, so parts at negative local z extend outward along the
        // drag.
        if (dir != Vector3.Zero) Transform.Rotation = QuaternionUtil.LookRotation(-dir, Vector3.UnitY);

        var main = Camera.Main;
        var depth = main is null ? scaleFactor : MathF.Abs(Vector3.Dot(main.Transform.Forward, anchor - main.Transform.Position));
        // Scaling with depth keeps the arrow's size on screen steady: at depth 20 and scaleFactor
        // 40 it is drawn at half size. The floor below keeps the division by k finite.
        var k = scaleFactor > 0 ? depth / scaleFactor : 1f;
        if (k <= 1e-5f) k = 1e-5f;
        Transform.LocalScale = new Vector3(k);

        // With headLength 1, inverseBodyLength 0.5 and k 1, an input of length 3 gives (3 - 1) *
        // 0.5 = 1, one full body length. Input shorter than the head gives 0.
        var stretch = MathF.Max(0, projectedInputVector.Length() - headLength) * inverseBodyLength / k;
        SetStretchOnParts(stretch);

        if (stretchLoop is null || !stretchLoop.IsPlaying)
        {
            stretchLoop?.Release();
            stretchLoop = SoundEffectManager.Play(stretchEffect, SceneObject, 0, 0);
            stretchLoop?.Reserve();
        }
        if (stretchLoop is not null)
        {
            if (stretch != lastStretch) stretchLoop.Volume = 1;
            stretchLoop.Pitch = MathHelper.Remap(0.5f, 1.5f, 0.9f, 1.4f, stretch);
        }
        lastStretch = stretch;
    }

    public void SetStretchOnParts(float stretch)
    {
        if (body is not null)
        {
            body.Transform.LocalPosition = new Vector3(0, 0, -0.95f * headLength);
            body.Transform.LocalScale = new Vector3(1, 1, stretch);
        }
        if (tail is not null)
            tail.Transform.LocalPosition = new Vector3(0, 0, MathUtil.Lerp(-0.3f, -0.2f, stretch) - 0.95f * headLength - bodyLength * stretch);
    }

    public void Swing()
    {
        // Hiding first stops the stretch loop; the release sound is then played without this
        // object, which is now inactive.
        Hide();
        SoundEffectManager.Play(releaseEffect, null, 0, 0);
    }

    public void Hide()
    {
        if (stretchLoop is not null)
        {
            stretchLoop.Stop();
            stretchLoop.Release();
            stretchLoop = null;
        }
        SceneObject.SetActive(false);
    }
}
