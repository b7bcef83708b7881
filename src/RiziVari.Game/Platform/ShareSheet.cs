using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Platform;

/// <summary>The device's share sheet: the title and text go to the clipboard, and the player is told so.</summary>
public static class ShareSheet
{
    public const string CopiedNotice = "ID_SHARE_COPIED";

    static ShareSheet() => Engine.ResetHooks += () => LastShared = null;

    /// <summary>What was last shared, title and text as one.</summary>
    public static string? LastShared { get; private set; }

    public static void Share(string title, string text)
    {
        LastShared = title + "\n" + text;
        UiSystem.ClipboardSet?.Invoke(LastShared);
        UniversalPopupHelper.UniversalPopup?.Instantiate().SetMessage(CopiedNotice).SetAutoDismissDuration(2).Show();
    }
}
