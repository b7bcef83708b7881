/*
 * Builds the text the match search filters on: GetMatchAndVersionQuery puts a world and a version
 * into constant templates and joins the two conditions with AND.
 * CasualVsGameController.JoinAvailableMatch sends the result with its request.
 */
using RiziVari.Game.Core.Config;

namespace RiziVari.Game.Games;

/// <summary>The match service's search query for a head-to-head match of a world and a version.</summary>
public static class CasualMatchQueryHelper
{
    public const string valueToken = "[INSERT]";
    public const string stringValueToken = "\"" + valueToken + "\"";
    public const string propertiesPrefix = "Properties.";
    public const string worldQuery = propertiesPrefix + Constants.ChilliConnect.CasualMatchProperties.World + " = " + stringValueToken;
    public const string versionQuery = propertiesPrefix + Constants.ChilliConnect.CasualMatchProperties.Version + " = " + stringValueToken;

    /// <summary>
    /// Only the token is replaced, so the template's quotation marks stay around the value: a world
    /// Desert ends up as = "Desert".
    /// </summary>
    public static string GetWorldQuery(string world) => worldQuery.Replace(valueToken, world, StringComparison.Ordinal);

    public static string GetVersionQuery(string version) => versionQuery.Replace(valueToken, version, StringComparison.Ordinal);

    public static string JoinQueries(string one, string two) => one + " AND " + two;

    public static string GetMatchAndVersionQuery(string world, string version) => JoinQueries(GetWorldQuery(world), GetVersionQuery(version));
}
