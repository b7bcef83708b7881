using RiziVari.Game.Golf.Aiming;
using RiziVari.Game.Golf.Cameras;
using RiziVari.Game.Online.Players;

namespace RiziVari.Game.Golf.Play;

/// <summary>
/// What a hole scene needs around it to be played or replayed, added where the scene has none: the
/// camera rig, a turn controller with the four clubs, the club, the hints; and the player's ball.
/// </summary>
public static class HoleRig
{
    public static TurnController Install()
    {
        if (SceneObject.FindFirst<ActionCamera>() is null)
        {
            // A plain camera of the scene gives way to the rig, whose render camera follows the mix.
            foreach (var camera in SceneObject.FindAll<Camera>().ToList())
                if (camera.SceneObject.Scene != SceneManager.PersistentScene) camera.Enabled = false;
            SceneObject.Instantiate(ContentDatabase.LoadTemplate("CameraRig"));
        }
        var turn = SceneObject.FindFirst<TurnController>();
        if (turn is null)
        {
            turn = new SceneObject("Turn").AddComponent<TurnController>();
            turn.putter = ContentDatabase.LoadAsset<ClubSettings>("Putter");
            turn.wedge = ContentDatabase.LoadAsset<ClubSettings>("Wedge");
            turn.powerPutter = ContentDatabase.LoadAsset<ClubSettings>("PowerPutter");
            turn.powerWedge = ContentDatabase.LoadAsset<ClubSettings>("PowerWedge");
        }
        turn.club ??= SceneObject.FindFirst<Club>() ?? SceneObject.Instantiate(ContentDatabase.LoadTemplate("Club")).GetComponent<Club>();
        turn.placeBallHelpingHand ??= ContentDatabase.LoadTemplate("Hints/TapHint");
        turn.swingHelpingHand ??= ContentDatabase.LoadTemplate("Hints/TapHint");
        return turn;
    }

    /// <summary>A new ball for the player, out of play (inactive) until it is placed or a replay spawns it.</summary>
    public static SceneObject CreateBall(string playerId)
    {
        if (RiziVariPlayerManager.Instance is { ballTemplate: not null }) return RiziVariPlayerManager.CreateBall(playerId);
        // The copy is made inactive so it does not wake before it is placed; the shared template is left as it was.
        var template = ContentDatabase.LoadTemplate("Ball");
        var wasActive = template.ActiveSelf;
        template.SetActive(false);
        var ball = SceneObject.Instantiate(template);
        template.SetActive(wasActive);
        return ball;
    }
}
