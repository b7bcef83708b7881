/*
 * Checks which voice a play request gets, when it is refused and when the voice is given back. The
 * test framework makes a new instance of the class for each test, so the constructor gives each
 * one a freshly started manager. Play returns the chosen voice, or null for a refused request, and
 * the tests compare it with the static lists soundInstances and simSoundInstances. Frames moves
 * the engine on, which matters because the once-per-frame rule, following a source and releasing
 * finished voices all depend on frames passing.
 */
using System.Numerics;
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class VoiceAllocationTests : SoundTest
{
    public VoiceAllocationTests() => StartManager();

    [Fact]
    public void TwentyVoicesWaitUnderTheManagerBeforeTheFirstRequest()
    {
        Assert.Equal(20, SoundEffectManager.soundInstances.Count);
        // Voices for simultaneous sounds are not made in advance; this list fills only when such a
        // definition is played.
        Assert.Empty(SoundEffectManager.simSoundInstances);
        Assert.All(SoundEffectManager.soundInstances, v => Assert.Equal(Manager.Transform, v.Transform.Parent));
        Assert.All(SoundEffectManager.soundInstances, v => Assert.Equal("SoundInstance", v.SceneObject.Name));
    }

    [Theory]
    [InlineData(StealBehaviour.Oldest)]
    [InlineData(StealBehaviour.LowestPriority)]
    public void AtTheLimitTheVoiceThatStartedFirstIsRestarted(StealBehaviour steal)
    {
        var d = MakeDefinition("Long", 10);
        d.steal = steal;
        var voices = new List<SoundEffectInstance?>();
        // No limit is set here, so the definition's default of three voices applies: requests 0 to
        // 2 take different voices and request 3 takes over the first.
        for (var i = 0; i < 4; i++)
        {
            voices.Add(SoundEffectManager.Play(d, Manager.SceneObject, 0, 0));
            // The frame between requests keeps the once-per-frame rule from refusing them and
            // gives each voice its own start frame, by which the oldest can be told.
            Frames(1);
        }
        Assert.Equal(3, voices.Take(3).Distinct().Count());
        Assert.Same(voices[0], voices[3]);
        // The last Play ran one frame before the current one. A start frame of that value shows
        // that the voice was restarted, not just handed back still playing.
        Assert.Equal(Time.FrameCount - 1, voices[3]!.startFrame);
        Assert.Equal(3, Manager.GetVoiceCount(d));
    }

    [Fact]
    public void AtTheLimitDoNotPlayRefusesTheRequest()
    {
        var d = MakeDefinition("Long", 10);
        d.steal = StealBehaviour.DoNotPlay;
        for (var i = 0; i < 3; i++)
        {
            Assert.NotNull(SoundEffectManager.Play(d, Manager.SceneObject, 0, 0));
            Frames(1);
        }
        Assert.Null(SoundEffectManager.Play(d, Manager.SceneObject, 0, 0));
    }

    [Fact]
    public void FourRequestsInOneFramePlayOnce()
    {
        var d = MakeDefinition("Tap", 1);
        // ToList makes the four requests straight away, with no frame between them.
        var results = Enumerable.Range(0, 4).Select(_ => SoundEffectManager.Play(d, Manager.SceneObject, 0, 0)).ToList();
        Assert.NotNull(results[0]);
        Assert.All(results.Skip(1), Assert.Null);
    }

    [Fact]
    public void ARequestWithEveryVoiceBusyMakesANewOne()
    {
        // Twenty-one different definitions keep the voice limit and the once-per-frame rule out of
        // play, so only the size of the pool matters.
        var defs = Enumerable.Range(0, 21).Select(i => MakeDefinition("D" + i, 10)).ToList();
        foreach (var d in defs.Take(20)) SoundEffectManager.Play(d, Manager.SceneObject, 0, 0);
        Assert.Equal(20, SoundEffectManager.soundInstances.Count);
        var extra = SoundEffectManager.Play(defs[20], Manager.SceneObject, 0, 0);
        Assert.Equal(21, SoundEffectManager.soundInstances.Count);
        Assert.Same(SoundEffectManager.soundInstances[20], extra);
    }

    [Fact]
    public void WithStealingOffVoicesGoRoundInTurnAndGrowOnlyWhenAllAreBusy()
    {
        SoundEffectManager.stealBehaviourDisabled = true;
        var d = MakeDefinition("Many", 10);
        d.onePlayPerFrame = false;
        // A limit of one would normally make the second request take over the first voice; with
        // stealing off it is ignored.
        d.voiceLimit = 1;
        // The rotation moves on before it picks, so the first request gets index 1, not 0.
        var first = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0);
        var second = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0);
        // No voice limit: a second voice, the next one in the rotation.
        Assert.Same(SoundEffectManager.soundInstances[1], first);
        Assert.Same(SoundEffectManager.soundInstances[2], second);
        // With the two above, these make twenty requests. The rotation wraps round to index 0 and
        // fills the pool, so only the next request adds a voice.
        for (var i = 0; i < 18; i++) SoundEffectManager.Play(d, Manager.SceneObject, 0, 0);
        Assert.Equal(20, SoundEffectManager.soundInstances.Count);
        SoundEffectManager.Play(d, Manager.SceneObject, 0, 0);
        Assert.Equal(21, SoundEffectManager.soundInstances.Count);
    }

    [Fact]
    public void ADefinitionWithSimultaneousSoundsUsesAFiveSourceVoiceAndEndsWithItsLatestPart()
    {
        var d = MakeDefinition("Cheer", 1);
        var a = MakeDefinition("A", 3);
        var empty = MakeDefinition("Empty");
        var b = MakeDefinition("B", 2);
        b.pitchRange = new MinMaxValue(0.5f, 0.5f);
        // The empty definition sits in the middle on purpose: it takes no source, so B moves up to
        // index 2. The count of 3 is the definition itself, A and B.
        d.simaltaniousSounds = [a, empty, b];

        var voice = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0)!;
        Assert.Contains(voice, SoundEffectManager.simSoundInstances);
        Assert.Equal(5, voice.AudioSources.Length);
        Assert.Equal(3, voice.activeAudioSourceCount);
        // The parts last 1 s, 3 s and 4 s, and the voice takes the longest.
        Assert.Equal(4f, voice.Length, 4); // B's 2 s clip at half speed
        Assert.True(voice.AudioSources[2].IsPlaying);
        Assert.False(voice.AudioSources[3].IsPlaying);

        // The kind of voice depends on whether simultaneous sounds are listed, not on whether they
        // have clips.
        var onlyEmpty = MakeDefinition("OnlyEmpty", 1);
        onlyEmpty.simaltaniousSounds = [empty];
        Assert.Contains(SoundEffectManager.Play(onlyEmpty, Manager.SceneObject, 0, 0), SoundEffectManager.simSoundInstances);
    }

    [Fact]
    public void AFinishedVoiceIsReleasedAtTheEndOfThatFrameUnlessReserved()
    {
        var d = MakeDefinition("Short", 0.05f);
        var voice = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0)!;
        var held = SoundEffectManager.Play(MakeDefinition("Held", 0.05f), Manager.SceneObject, 0, 0)!;
        held.Reserve();
        // Eight frames are about 0.13 s, which is past both the 0.05 s clip and the tenth of a
        // second for which a voice counts as just requested.
        Frames(8);
        Assert.False(voice.Enabled);
        Assert.Null(voice.definition);
        Assert.Null(voice.AudioSources[0].Clip);
        Assert.True(held.Enabled);
        Assert.NotNull(held.definition);
        Assert.Equal(1, Manager.activeEffects);
    }

    [Fact]
    public void ADefinitionWithoutClipsPlaysNothingAndItsVoiceIsFreedAtOnce()
    {
        var d = MakeDefinition("Silent");
        // The request is granted and returns a voice, but no source starts, so the voice is
        // inactive from the outset and goes back within a frame.
        var voice = SoundEffectManager.Play(d, Manager.SceneObject, 0, 0)!;
        Assert.Equal(0, voice.activeAudioSourceCount);
        Assert.False(voice.IsActive);
        Frames(1);
        Assert.False(voice.Enabled);
    }

    [Fact]
    public void AVoiceFollowsItsSourceAndAPositionedOneStaysPut()
    {
        var ball = new SceneObject("Ball");
        var d = MakeDefinition("Roll", 10);
        var follow = SoundEffectManager.Play(d, ball, 0, 0)!;
        var placed = SoundEffectManager.Play(MakeDefinition("Thud", 10), new Vector3(0, 0, 9), 0, 0)!;
        ball.Transform.Position = new Vector3(4, 0, 0);
        // A voice copies its source's position in its frame step, so the move shows only after a
        // frame has run.
        Frames(1);
        Assert.Equal(new Vector3(4, 0, 0), follow.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 9), placed.Transform.Position);

        var global = MakeDefinition("Fanfare", 10);
        global.attachType = AttachType.Global;
        // With the Global attach type the object passed in is ignored and the manager's own
        // becomes the source.
        Assert.Same(Manager.SceneObject, SoundEffectManager.Play(global, ball, 0, 0)!.sourceObject);
    }

    [Fact]
    public void ADelayedPlayCountsAsActiveUntilItHasPlayed()
    {
        var d = MakeDefinition("Later", 0.1f);
        d.delay = new MinMaxValue(0.5f, 0.5f);
        var voice = SoundEffectManager.Play(d, Manager.SceneObject, 0.25f, 0)!;
        // The delays add up: 0.25 s from the call, 0.5 s from the definition and 0.1 s of clip
        // make 0.85 s.
        Assert.Equal(0.85f, voice.Length, 4);
        // Half a second is still inside the 0.75 s delay, so nothing has sounded yet. The next
        // thirty frames bring the time to 1 s, past the end.
        Frames(30);
        Assert.True(voice.IsActive);
        Frames(30);
        Assert.False(voice.IsActive);
    }

    [Fact]
    public void ABareClipPlaysWithTheDefaultSettings()
    {
        // This definition has no clips of its own: only its settings are used, and the clip comes
        // from the call.
        var defaults = MakeDefinition("Defaults");
        defaults.volumeRange = new MinMaxValue(0.3f, 0.3f);
        Manager.defaultAudioSourceSettings = defaults;
        var clip = RiziVari.Runtime.Audio.AudioClip.Create("bare", 2);
        var voice = SoundEffectManager.Play(clip, Manager.SceneObject)!;
        Assert.True(voice.IsPlaying);
        Assert.Equal(0.3f, voice.AudioSources[0].Volume, 4);
        Assert.Equal(2f, SoundEffectManager.GetLength(voice), 4);
        Assert.Null(voice.definition);
    }
}
