using RiziVari.Game.Core.Config;
using RiziVari.Game.Platform;

namespace RiziVari.Game.Economy.Support;

/// <summary>The maker's web pages and the app's store page, for buttons (instance methods) and code (the static twins).</summary>
public sealed class WebPages : Behaviour
{
    /// <summary>The link a button on the same object opens: the name of one of the instance methods.</summary>
    public string buttonLink = "";

    protected override void Awake()
    {
        if (buttonLink.Length == 0 || GetComponent<Button>() is not { } button) return;
        Action? open = buttonLink switch
        {
            nameof(ShowRiziVari) => ShowRiziVari,
            nameof(ShowComingSoon) => ShowComingSoon,
            nameof(ShowForum) => ShowForum,
            nameof(ShowTermsOfUse) => ShowTermsOfUse,
            nameof(ShowPrivacyPolicy) => ShowPrivacyPolicy,
            nameof(ShowStorePage) => ShowStorePage,
            _ => null,
        };
        if (open is null) Log.Error("WebPages has no link \"" + buttonLink + "\". " + SceneObject.Name, this);
        else button.OnClick.AddListener(() => open());
    }

    public void ShowRiziVari() => ShowRiziVariStatic();
    public void ShowComingSoon() => ShowComingSoonStatic();
    public void ShowForum() => ShowForumStatic();
    public void ShowTermsOfUse() => ShowTermsOfUseStatic();
    public void ShowPrivacyPolicy() => ShowPrivacyPolicyStatic();
    public void ShowStorePage() => ShowStorePageStatic();

    public static void ShowRiziVariStatic() => Links.OpenUrl(Constants.URLs.riziVariUrl);
    public static void ShowComingSoonStatic() => Links.OpenUrl(Constants.URLs.riziVariComingSoonUrl);
    public static void ShowForumStatic() => Links.OpenUrl(Constants.URLs.riziVariForumUrl);
    public static void ShowTermsOfUseStatic() => Links.OpenUrl(Constants.URLs.termsOfUseUrl);
    public static void ShowPrivacyPolicyStatic() => Links.OpenUrl(Constants.URLs.privacyPolicyUrl);

    /// <summary>The app's page in the store, through the store's own link scheme with the package id.</summary>
    public static void ShowStorePageStatic() => Links.OpenUrl(Constants.URLs.androidStorePage);
}
