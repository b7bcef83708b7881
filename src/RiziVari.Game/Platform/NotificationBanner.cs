using System.Collections;
using RiziVari.Game.Core.Popups;

namespace RiziVari.Game.Platform;

/// <summary>A notification that fell due while the game runs, shown across the top for a few seconds.</summary>
public sealed class NotificationBanner : Popup
{
    public const float ShowSeconds = 4;

    public Label? title;
    public Label? body;
    /// <summary>The banner's card, kept below an ad strip across the top of the screen.</summary>
    public UiRect? card;

    private float cardTop = float.NaN;

    public override void Initialise()
    {
    }

    public NotificationBanner Display(LocalNotification notification)
    {
        if (title.Exists())
        {
            title!.Text = notification.title;
            title.SceneObject.SetActive(notification.title.Length > 0);
        }
        if (body.Exists())
        {
            body!.Text = notification.text;
            body.SceneObject.SetActive(notification.text.Length > 0);
        }
        return this;
    }

    protected override void Start() => StartRoutine(DismissLater());

    protected override void Frame()
    {
        if (!card.Exists()) return;
        if (float.IsNaN(cardTop)) cardTop = card!.AnchoredPosition.Y;
        card!.AnchoredPosition = new System.Numerics.Vector2(card.AnchoredPosition.X, cardTop - SafeArea.TopCoveredUnits);
    }

    private IEnumerator DismissLater()
    {
        yield return new WaitRealSeconds(ShowSeconds);
        Dismiss();
    }
}
