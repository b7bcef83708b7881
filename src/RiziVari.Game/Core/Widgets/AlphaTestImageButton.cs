namespace RiziVari.Game.Core.Widgets;

/// <summary>Lets touches on the see-through parts of its image pass to what lies behind.</summary>
public class AlphaTestImageButton : Behaviour
{
    private bool active = true;
    public float alphaThreshold = 0.1f;

    protected override void Start()
    {
        if (active && GetComponent<Image>() is { } image) image.AlphaHitTestMinimumThreshold = alphaThreshold;
    }
}
