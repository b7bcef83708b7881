
/*
 * Identifies the tutorial steps; progress is saved by name, so renaming a member loses its record.
 */
namespace RiziVari.Game.Screens;

public enum TutorialId
{
    None = 0,
    GamePlay = 1,
    ProfileSetup = 2,
    StartNewGame = 3,
    FirstMatch = 4,
    ResumeFirstMatch = 5,
    FirstChallenge = 6,
    TutorialEnding = 7,
    StartTutorial = 8,
    CompleteTutorial = 9,
    Any = 10,
}
