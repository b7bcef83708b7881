/*
 * Runs the desktop output with a looping tone for 20 engine ticks and checks that the model
 * advances whether or not a sound device exists. The work happens on its own thread so that a
 * hanging device start fails the test after 30 seconds.
 */
using RiziVari.Runtime.Desktop.Audio;

namespace RiziVari.Runtime.Tests.Audio;

public class DesktopAudioTests : RuntimeTest
{
    [Fact]
    public void WithOrWithoutADeviceTheGameKeepsPlayingItsModel()
    {
        Exception? failure = null;
        AudioSource? source = null;
        var t = new Thread(() =>
        {
            try
            {
                DesktopAudio.Attach();
                source = new SceneObject("Speaker").AddComponent<AudioSource>();
                source.Clip = AudioClip.FromWav("tone", AudioClipTests.Wav(1, 8000, 16, 4000));
                source.Loop = true;
                source.Play();
                for (var i = 0; i < 20; i++) Engine.Tick(1.0 / 60);
            }
            catch (Exception e)
            {
                // Carried over to the test thread, because an exception left unhandled here would
                // end the process.
                failure = e;
            }
            finally
            {
                DesktopAudio.Detach();
            }
        }) { IsBackground = true };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(30)), "audio start-up did not finish");
        Assert.Null(failure);
        Assert.True(source!.IsPlaying);
        // The first of the 20 ticks is not charged to the voice.
        Assert.Equal(19 / 60f, source.Time, 3);
        Assert.Null(AudioSystem.Backend);
    }
}
