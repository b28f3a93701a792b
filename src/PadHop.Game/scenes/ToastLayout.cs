using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The toasts of a scene: a canvas above every popup holding the <see cref="NotificationPopup"/>
/// (it lets taps through) and its toast template — a dark rounded pill with white text, centred a
/// little above the middle of the screen, from where it rises as it fades.
/// </summary>
public static class ToastLayout
{
    /// <summary>Draw order of the toasts' canvas: above the HUD, the result popups and the economy popups.</summary>
    public const int CanvasOrder = 40;

    /// <summary>Builds the toasts' canvas over <paramref name="camera"/>'s view.</summary>
    public static NotificationPopup Build(Camera camera)
    {
        var canvas = UiFactory.Canvas("Toasts", camera, CanvasOrder);
        var root = UiFactory.Stretch("NotificationPopup", canvas);
        var popup = root.gameObject.AddComponent<NotificationPopup>();
        popup.itemNotificationTemplate = new Prefab<ItemNotification>(Toast);
        return popup;
    }

    /// <summary>One toast: "ItemNotification" with its background and "Text".</summary>
    private static ItemNotification Toast(Transform? parent)
    {
        var bg = UiFactory.Image("ItemNotification", parent!, Theme.Pill, new Vector2(0.5f), new Vector2(0, 260), new Vector2(860, 200));
        bg.color = Color.white.WithAlpha(0.94f);
        var item = bg.gameObject.AddComponent<ItemNotification>();
        item.bg = bg;
        item.txtContent = UiFactory.Label("Text", bg.transform, "", Theme.BodySize, Color.white, new Vector2(0.5f), new Vector2(0, 4), new Vector2(800, 180));
        item.txtContent.lineSpacing = 1.1f;
        return item;
    }
}
