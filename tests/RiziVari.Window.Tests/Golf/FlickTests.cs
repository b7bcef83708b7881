using RiziVari.Window.Tests.Runtime;

namespace RiziVari.Window.Tests.Golf;

/// <summary>
/// A putt flicked on a slow machine: the press, the pull and the release all reach the game between two of its
/// frames, at 2 frames a second. The press is read where it was made, on the ball, and the putt is played.
/// </summary>
public class FlickTests
{
    [GameWindowFact]
    public void A_putt_flicked_within_one_slow_frame_is_played()
    {
        var data = Path.Combine(Path.GetTempPath(), "rizivari-flick-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = GameWindow.Launch(data, null, drawsEveryFrame: true, "--max-frame-rate", "2");
            game.AnswerThePrivacyQuestions();
            var ball = game.PlaceTheBall();

            game.Flick(ball, (ball.X, ball.Y + 80), (ball.X, ball.Y + 160));
            game.WaitFor(s => s.Shots == 1, "the flicked putt");
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
