/*
 * Checks that a scene's lighting component copies its values into the global render settings when
 * its object becomes active. The helper builds a scene object holding the component, fills in each
 * lighting field and then activates it, and the tests read the static RenderSettings afterwards.
 * Since those settings are shared by all scenes, a second scene that wakes replaces what the first
 * one set.
 */
using RiziVari.Game.Core.Lighting;

namespace RiziVari.Game.Tests.Core.Lighting;

public class LightingSettingsTests : GameTest
{
    private static LightingSettings Scene(string name, float intensity, FogMode fog, Color flat, Material? sky = null)
    {
        // The object stays inactive while the component is added and filled, because waking is
        // what copies the values. Activated earlier, it would hand over field values that were not
        // set yet.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var l = obj.AddComponent<LightingSettings>();
        l.ambientLightIntensity = intensity;
        l.ambientLightMode = AmbientMode.Flat;
        l.ambientFlatColour = flat;
        l.ambientTrilightSkyColour = new Color(0.1f, 0.2f, 0.3f);
        l.ambientTrilighttEquatorColour = new Color(0.4f, 0.5f, 0.6f);
        l.ambientTrilightGroundColour = new Color(0.7f, 0.8f, 0.9f);
        l.fogEnabled = true;
        l.fogMode = fog;
        l.fogColor = new Color(1, 0, 0);
        l.fogDensity = 0.05f;
        l.fogLinearStart = 12;
        l.fogLinearEnd = 80;
        l.skyBox = sky;
        obj.SetActive(true);
        return l;
    }

    [Fact]
    public void TheScenesLightingReachesTheRendererWhenItWakes()
    {
        var sky = new Material(new Color(0, 0, 1), "Sky");
        Scene("Desert", 1.3f, FogMode.Linear, new Color(0.9f, 0.8f, 0.6f), sky);
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
        Assert.Equal(new Color(0.9f, 0.8f, 0.6f), RenderSettings.AmbientColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), RenderSettings.AmbientSkyColor);
        Assert.Equal(new Color(0.4f, 0.5f, 0.6f), RenderSettings.AmbientEquatorColor);
        Assert.Equal(new Color(0.7f, 0.8f, 0.9f), RenderSettings.AmbientGroundColor);
        Assert.Equal(1.3f, RenderSettings.AmbientIntensity);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.Linear, RenderSettings.FogMode);
        Assert.Equal(new Color(1, 0, 0), RenderSettings.FogColor);
        Assert.Equal((0.05f, 12f, 80f), (RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));
        Assert.Same(sky, RenderSettings.Sky);
    }

    [Fact]
    public void TheLastSceneToWakeSetsTheLighting()
    {
        Scene("Jungle", 0.8f, FogMode.Exponential, new Color(0, 1, 0));
        // Every value checked below differs between the two scenes, so a leftover from the first
        // would show: intensity must be 1.1 and not 0.8. No sky was passed, and that null has to
        // arrive too.
        Scene("Pirates", 1.1f, FogMode.ExponentialSquared, new Color(0, 0, 1));
        Assert.Equal(1.1f, RenderSettings.AmbientIntensity);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal(new Color(0, 0, 1), RenderSettings.AmbientColor);
        Assert.Null(RenderSettings.Sky);
    }
}
