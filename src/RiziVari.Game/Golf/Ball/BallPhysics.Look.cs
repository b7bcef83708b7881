/*
 * Keeps the ball's scale, colours and trail in step with whether it lies in the cup. SetColours
 * stores the two colours, and the InHole setter reads them back to restyle the trail when the
 * state changes. OnEnterHole sets InHole, while Dead and ResetBall clear it.
 */
using System.Numerics;

namespace RiziVari.Game.Golf.Ball;

public sealed partial class BallPhysics
{
    private static readonly Color InHoleTint = new(0.3f, 0.3f, 0.3f, 1f);

    public void SetColours(Color first, Color second)
    {
        colour1 = first;
        colour2 = second;
        ApplyColours(colour1, colour2);
        if (ballTrail is not null)
        {
            ballTrail.StartColor = colour1;
            ballTrail.EndColor = colour1;
            ballTrail.StartWidth = VisualScaleX();
        }
    }

    public bool InHole
    {
        get => inHole;
        private set
        {
            // Dead and ResetBall clear this without checking it first; only a real change may
            // restart the cup drop and restyle the trail.
            if (inHole == value) return;
            inHole = value;
            if (value)
            {
                Transform.LocalScale = new Vector3(0.75f);
                var c1 = Tint(colour1);
                var c2 = Tint(colour2);
                // The ball itself darkens as it drops in (BallPhysics.Cup.cs), not up on the rim.
                cupDrop = 0;
                shownTint = -1;
                if (ballTrail is not null)
                {
                    ballTrail.StartWidth = VisualScaleX() * 0.75f;
                    ballTrail.EndWidth = 0;
                    ballTrail.StartColor = c1;
                    ballTrail.EndColor = c2;
                }
            }
            else
            {
                Transform.LocalScale = Vector3.One;
                LeaveCupLook();
                if (ballTrail is not null)
                {
                    ballTrail.StartWidth = VisualScaleX();
                    ballTrail.EndWidth = 0;
                    ballTrail.StartColor = colour1;
                    ballTrail.EndColor = colour1;
                }
            }
        }
    }

    /// <summary>
    /// Scales each channel, so white (1, 1, 1, 1) becomes (0.3, 0.3, 0.3, 1): darker, with its
    /// alpha kept.
    /// </summary>
    private static Color Tint(Color c) => new(c.r * InHoleTint.r, c.g * InHoleTint.g, c.b * InHoleTint.b, c.a * InHoleTint.a);

    private float VisualScaleX() => visualMesh?.Transform.LocalScale.X ?? 1f;

    private void ApplyColours(Color first, Color second)
    {
        visualRenderer ??= GetComponentInChildren<Renderer>(true);
        if (visualRenderer is null) return;
        // Reads the renderer's current block first, so setting the two colours keeps other
        // properties already in it.
        visualRenderer.GetPropertyBlock(playerProperties);
        playerProperties.SetColor(Material.ColorProperty, first);
        playerProperties.SetColor(Material.Color2Property, second);
        visualRenderer.SetPropertyBlock(playerProperties);
    }
}
