/*
 * Checks when SessionManager starts a new session, by replacing its clock with a field and moving
 * that field on while the app is paused. The clock is replaced before the component is added.
 */
using RiziVari.Game.Core.Save;
using RiziVari.Game.Online.Session;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Startup;

public class SessionTests : GameTest
{
    private DateTime now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public SessionTests()
    {
        SessionManager.utcNow = () => now;
        new SceneObject("Sessions").AddComponent<SessionManager>();
        Frames(1);
    }

    private void Away(double minutes)
    {
        Application.SetPaused(true);
        now = now.AddMinutes(minutes);
        Application.SetPaused(false);
    }

    [Fact]
    public void AFreshInstallsFirstSessionIsNumberTwo() => Assert.Equal(2, Preferences.GetInt(PreferenceKeys.SESSION_COUNTER));

    /// <summary>
    /// From session 2, exactly 10 minutes adds nothing, 6 and 6 are not summed, and 11 twice gives
    /// 2 + 2 = 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0 }, 2)]
    [InlineData(new[] { 10.001 }, 3)]
    [InlineData(new[] { 6.0, 6.0 }, 2)]
    [InlineData(new[] { 11.0, 11.0 }, 4)]
    public void OnlyAnAbsenceOfMoreThanTenMinutesStartsASession(double[] absences, int session)
    {
        foreach (var minutes in absences) Away(minutes);
        Assert.Equal(session, SessionManager.Session);
        Assert.Equal(session, Preferences.GetInt(PreferenceKeys.SESSION_COUNTER));
    }
}
