/*
 * Looks up two strings for a game mode: the localisation key of its heading and the font material
 * to draw it with. The heading is a fixed table and needs no component, while the material comes
 * from the fields of the instance that Awake registers last.
 */
using RiziVari.Game.Games;

namespace RiziVari.Game.Screens;

/// <summary>The heading text and font material of each game mode.</summary>
public sealed class UIHelper : Behaviour
{
    public static UIHelper? instance;

    public string headToHeadMaterial = "";
    public string passAndPlayMaterial = "";
    public string matchOfTheDayMaterial = "";

    static UIHelper() => Engine.ResetHooks += () => instance = null;

    protected override void Awake() => instance = this;

    public static string GetGameTypeHeading(RiziVariGame.GameMode mode) => mode switch
    {
        RiziVariGame.GameMode.HeadToHead => "ID_GAME_MODE_HEAD_TO_HEAD",
        RiziVariGame.GameMode.PassAndPlay => "ID_GAME_MODE_PASS_AND_PLAY",
        RiziVariGame.GameMode.MatchOfTheDay => "ID_GAME_MODE_MATCH_OF_THE_DAY",
        RiziVariGame.GameMode.DailyCup => "ID_GAME_MODE_DAILY_CUP",
        RiziVariGame.GameMode.KingOfTheWorld => "ID_GAME_MODE_KING_OF_THE_WORLD",
        _ => "",
    };

    public static string? GetGameTypeHeadingFontMaterial(RiziVariGame.GameMode mode)
    {
        // Without a living instance there are no material fields to read, so callers must handle
        // null. Modes other than head to head and match of the day share passAndPlayMaterial.
        if (!instance.Exists()) return null;
        return mode switch
        {
            RiziVariGame.GameMode.HeadToHead => instance!.headToHeadMaterial,
            RiziVariGame.GameMode.MatchOfTheDay => instance!.matchOfTheDayMaterial,
            _ => instance!.passAndPlayMaterial,
        };
    }
}
