/*
 * Checks how a sound definition picks its next clip, decides whether a request may play, reports
 * its longest possible length and fills in an audio source. The tests build definitions through
 * MakeDefinition, set only the fields they need and call the definition directly, so no sound
 * manager is started. IndexOf turns a returned clip back into its list position, which is what the
 * selection tests compare. Selection keeps its state on the definition between calls, so the
 * number and order of SelectClip calls within a test matter.
 */
using RiziVari.Game.Core.Helpers;
using RiziVari.Game.Core.Sound;

namespace RiziVari.Game.Tests.Core.Sound;

public class SoundDefinitionTests : SoundTest
{
    /// <summary>
    /// Both modes walk the list from index 0. With three clips, Sequential wraps from 2 back to 0,
    /// while SequentialManualReset stays on 2 until it is reset.
    /// </summary>
    [Theory]
    [InlineData(ClipSelectionType.Sequential, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(ClipSelectionType.SequentialManualReset, new[] { 0, 1, 2, 2, 2 })]
    public void SequentialSelectionsFollowTheListOrder(ClipSelectionType method, int[] expected)
    {
        var d = MakeDefinition("Seq", 1, 1, 1);
        d.clipSelectionMethod = method;
        // The expected values only set how many calls are made here. ToArray runs them once and in
        // order, which matters because SelectClip moves the sequence on.
        var picked = expected.Select(_ => IndexOf(d, d.SelectClip())).ToArray();
        Assert.Equal(expected, picked);
    }

    [Fact]
    public void AResetStartsAManualSequenceAgainFromTheFirstClip()
    {
        var d = MakeDefinition("Seq", 1, 1, 1);
        d.clipSelectionMethod = ClipSelectionType.SequentialManualReset;
        // Five calls on three clips give 0, 1, 2, 2, 2, so the sequence is held at its end when
        // the reset comes.
        for (var i = 0; i < 5; i++) d.SelectClip();
        SoundEffectDefinition.ResetClipSelection(d);
        Assert.Equal(0, IndexOf(d, d.SelectClip()));
        Assert.Equal(1, IndexOf(d, d.SelectClip()));
    }

    [Fact]
    public void EveryPuttRestartsTheListedSequences()
    {
        var d = MakeDefinition("Seq", 1, 1, 1);
        d.clipSelectionMethod = ClipSelectionType.SequentialManualReset;
        var reset = new SceneObject("Reset").AddComponent<SoundEffectResetManager>();
        reset.resetSoundsPerShot = [d];
        // An engine step of zero length runs between adding the reset manager and raising the shot
        // event.
        Engine.Tick(0);
        d.SelectClip();
        d.SelectClip();
        // The two picks above used indexes 0 and 1, so without a reset the next would be 2.
        // Getting 0 shows that the event reached the listed definition.
        RiziVari.Game.Golf.Play.TurnController.RaiseShotBegin();
        Assert.Equal(0, IndexOf(d, d.SelectClip()));
    }

    [Fact]
    public void RandomNoRepeatNeverRepeatsWithThreeClipsButMayWithTwo()
    {
        // The fixed seed makes the picks repeatable. No selection method is set below, so the test
        // also relies on the definition's default being the random one without repeats.
        GameRandom.InitState(7);
        var three = MakeDefinition("Three", 1, 1, 1);
        var previous = -1;
        var seen = new HashSet<int>();
        for (var i = 0; i < 300; i++)
        {
            var index = IndexOf(three, three.SelectClip());
            Assert.NotEqual(previous, index);
            seen.Add(index);
            previous = index;
        }
        // Avoiding repeats alone could be met by switching between two clips, so the test also
        // asks that all three turn up.
        Assert.Equal(3, seen.Count);

        // With two clips a strict no-repeat rule would merely alternate them, so at least one
        // immediate repeat is required in 100 picks.
        var two = MakeDefinition("Two", 1, 1);
        var repeats = 0;
        previous = -1;
        for (var i = 0; i < 100; i++)
        {
            var index = IndexOf(two, two.SelectClip());
            if (index == previous) repeats++;
            previous = index;
        }
        Assert.True(repeats > 0);
    }

    [Fact]
    public void OneClipIsAlwaysChosenAndLeavesTheSelectionAlone_NoClipsGiveNone()
    {
        var one = MakeDefinition("One", 1);
        one.clipSelectionMethod = ClipSelectionType.Sequential;
        Assert.Same(one.clips[0], one.SelectClip());
        // A lone clip is returned without being recorded, so the index stays at -1 even in a
        // sequential mode.
        Assert.Equal(-1, one.PreviousClipIndex);
        Assert.Null(MakeDefinition("None").SelectClip());
    }

    [Fact]
    public void AnEmptyClipEntryIsReportedWithTheDefinitionsName()
    {
        var d = MakeDefinition("Holey", 1);
        d.clips.Add(null);
        d.clipSelectionMethod = ClipSelectionType.Sequential;
        // This call uses up the real clip at index 0, so that the next one lands on the null entry
        // at index 1.
        d.SelectClip();
        Assert.Null(d.SelectClip());
        Assert.True(LoggedError("Null clip in definition: Holey"));
    }

    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(0f, 0)]
    public void PlayChanceAtTheEndsAlwaysOrNeverPlays(float chance, int expected)
    {
        var d = MakeDefinition("Chance", 1);
        d.playChance = chance;
        // The thousand requests fall in one frame, so the per-frame limit is switched off to leave
        // the chance as the only condition.
        d.onePlayPerFrame = false;
        Assert.Equal(expected, Enumerable.Range(0, 1000).Count(_ => SoundEffectDefinition.ShouldPlay(d)));
    }

    [Fact]
    public void PlayChanceOfOneHalfPlaysAboutEveryOtherRequest()
    {
        GameRandom.InitState(11);
        var d = MakeDefinition("Chance", 1);
        d.playChance = 0.5f;
        d.onePlayPerFrame = false;
        var plays = Enumerable.Range(0, 2000).Count(_ => SoundEffectDefinition.ShouldPlay(d));
        // The mean is 1000 with a standard deviation of about 22, so the band of 100 either side
        // is wide, and the seed keeps the count the same on each run.
        Assert.InRange(plays, 900, 1100);
    }

    [Fact]
    public void OnePlayPerFrameHoldsBackASecondRequestInTheSameFrameButNotALoopingOne()
    {
        var d = MakeDefinition("Once", 1);
        // Marks the definition by hand as already played in this frame, because ShouldPlay is
        // asked here without going through a voice.
        d.LastPlayedFrame = Time.FrameCount;
        Assert.False(SoundEffectDefinition.ShouldPlay(d));
        d.loop = true;
        Assert.True(SoundEffectDefinition.ShouldPlay(d));
    }

    [Fact]
    public void TheMaximumLengthCoversDelayLowestPitchAndSimultaneousSounds()
    {
        // The definition's own longest clip, 2 s at pitch 0.5, would last only 4 s, so the
        // simultaneous part decides the result.
        var d = MakeDefinition("Long", 1, 2);
        d.delay = new MinMaxValue(0, 0.5f);
        d.pitchRange = new MinMaxValue(0.5f, 1);
        var sim = MakeDefinition("Sim", 3);
        d.simaltaniousSounds = [sim];
        // 0.5 s delay + the 3 s simultaneous clip at half speed.
        Assert.Equal(6.5f, d.GetMaxLength(0), 4);
        // Cached from then on.
        d.clips.Clear();
        Assert.Equal(6.5f, d.GetMaxLength(0), 4);
    }

    [Fact]
    public void ALowestPitchOfZeroStillGivesAFiniteLength()
    {
        var d = MakeDefinition("Slow", 1);
        d.pitchRange = new MinMaxValue(0, 1);
        // Playing time is clip length divided by pitch, and 1 s divided by a float zero would be
        // infinity.
        Assert.True(float.IsFinite(d.GetMaxLength(0)));
    }

    [Fact]
    public void SourceSettingsComeFromTheDefinitionAndCustomRollOffBecomesLinear()
    {
        var d = MakeDefinition("Set", 1);
        // Equal ends turn a random range into a fixed value, so the volume and pitch can be
        // compared exactly below.
        d.volumeRange = new MinMaxValue(0.4f, 0.4f);
        d.pitchRange = new MinMaxValue(1.5f, 1.5f);
        d.spatialBlend = 1;
        d.rolloffMode = RiziVari.Runtime.Audio.AudioRolloffMode.Custom;
        d.rolloffDistance = new MinMaxValue(2, 40);
        d.loop = true;
        d.audioMixerGroupName = "GameFx";
        var source = new SceneObject("S").AddComponent<RiziVari.Runtime.Audio.AudioSource>();

        var clip = SoundEffectDefinition.SetAudioSourceSettings(d, source, true);
        Assert.Same(d.clips[0], clip);
        Assert.Equal((0.4f, 1.5f, 1f, 2f, 40f, true), (source.Volume, source.Pitch, source.SpatialBlend, source.MinDistance, source.MaxDistance, source.Loop));
        Assert.Equal(RiziVari.Runtime.Audio.AudioRolloffMode.Linear, source.RolloffMode);
        Assert.Equal("GameFx", source.OutputAudioMixerGroup?.Name);

        // A null definition returns no clip and also clears the one the source still held from the
        // call above.
        Assert.Null(SoundEffectDefinition.SetAudioSourceSettings(null, source, true));
        Assert.Null(source.Clip);
    }
}
