
namespace RiziVari.Game.Platform;

/// <summary>How a provider login ended: logged in, cancelled by the player, or failed with an error text.</summary>
public sealed record SocialLoginResult(bool LoggedIn, bool Cancelled, string Error);
