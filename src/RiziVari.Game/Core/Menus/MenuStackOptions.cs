
namespace RiziVari.Game.Core.Menus;

public enum MenuStackOptions
{
    /// <summary>The new screen replaces the top of the stack.</summary>
    Pop = 0,
    /// <summary>The new screen goes on top; the old one stays underneath.</summary>
    Push = 1,
    /// <summary>The stack is emptied and the new screen becomes its only entry.</summary>
    Clear = 2,
}
