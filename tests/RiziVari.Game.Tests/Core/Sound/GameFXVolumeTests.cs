/*
 * Checks how the level of the active GameFXVolume reaches the mixer: components set a target on
 * GameFXVolumeManager, which moves its current volume towards it frame by frame and writes
 * decibels. Levels from 0 to 1 map evenly to -80 to 0 dB, and a fade changes the level by 0.5 per
 * real second. At 60 frames per second, 120 frames therefore cover the full range. The content
 * root is static, so the test that replaces it relies on Dispose to put it back.
 */
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class GameFXVolumeTests : SoundTest
{
    /// <summary>
    /// A fresh name for each test instance keeps runs from sharing or deleting each other's files.
    /// </summary>
    private readonly string contentDir = Path.Combine(Path.GetTempPath(), "rizivari-fx-" + Guid.NewGuid().ToString("N"));
    private readonly string previousRoot = ContentDatabase.Root;

    /// <summary>
    /// The manager has to outlive the scene loads in the last test, so its object is kept across
    /// them.
    /// </summary>
    public GameFXVolumeTests() => new SceneObject("FxVolume").AddComponent<GameFXVolumeManager>().SceneObject.KeepAcrossSceneLoads();

    public override void Dispose()
    {
        ContentDatabase.Root = previousRoot;
        base.Dispose();
        if (Directory.Exists(contentDir)) Directory.Delete(contentDir, true);
    }

    private static float Db => MixerDb("GameFxVolume");

    [Fact]
    public void AnEnabledLevelOfOneFadesUpInTwoRealSecondsAndDisablingFadesBack()
    {
        Time.TimeScale = 0; // real time drives the fade
        var fx = new SceneObject("Hole").AddComponent<GameFXVolume>();
        Frames(1);
        // One frame of 120 has passed: -80 + 80 / 120 is about -79.3 dB.
        Assert.InRange(Db, -80f, -78f);
        Frames(59);
        Assert.Equal(-40f, Db, 1);
        Frames(60);
        Assert.Equal(0f, Db, 3);

        fx.Enabled = false;
        Frames(60);
        Assert.Equal(-40f, Db, 1);
        Frames(60);
        Assert.Equal(-80f, Db, 3);
    }

    [Fact]
    public void ALevelAboveOneHoldsFullVolumeForTheFirstSecondOfAFadeOut()
    {
        GameFXVolumeManager.currentVolume = 1.5f;
        var fx = new SceneObject("Loud").AddComponent<GameFXVolume>();
        fx.volume = 1.5f;
        // Switching off and on again makes the component hand over its new volume of 1.5 as the
        // target.
        fx.Enabled = false;
        fx.Enabled = true;
        Frames(1);
        fx.Enabled = false;
        // After about one second the level has dropped from 1.5 to 1, which is still full volume,
        // as the mixer value stops at 0 dB.
        Frames(59);
        Assert.Equal(0f, Db, 3);
        Frames(30);
        // After 89 frames of fading the level is about 0.76, which gives roughly -19 dB.
        Assert.InRange(Db, -25f, -15f);
    }

    [Fact]
    public void AfterASceneLoadTheNewScenesLevelHolds()
    {
        Directory.CreateDirectory(Path.Combine(contentDir, "scenes"));
        File.WriteAllText(Path.Combine(contentDir, "scenes", "A.json"), """{"objects":[{"name":"Fx","components":[{"$type":"GameFXVolume","volume":1}]}]}""");
        File.WriteAllText(Path.Combine(contentDir, "scenes", "B.json"), """{"objects":[{"name":"Fx","components":[{"$type":"GameFXVolume","volume":0.6}]}]}""");
        ContentDatabase.Root = contentDir;
        ContentDatabase.Install();
        // The scene files name the component by its type, which can be resolved only once its
        // assembly is registered.
        ComponentTypes.RegisterAssembly(typeof(GameFXVolume).Assembly);

        SceneManager.LoadScene("A");
        Assert.Equal(1f, GameFXVolumeManager.currentTarget);
        // The old scene's disable runs before the new scene's enable, so the new level is not wiped to 0.
        SceneManager.LoadScene("B");
        Assert.Equal(0.6f, GameFXVolumeManager.currentTarget);
        // Reaching 0.6 takes 1.2 s, so three seconds leave room to show that the level stays
        // there, at -32 dB.
        Frames(180);
        Assert.Equal(-80 + 80 * 0.6f, Db, 3);
    }
}
