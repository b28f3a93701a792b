using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The pause popup of a level scene, on its own canvas above the HUD and the result popups: a veil,
/// the framed panel ("popup", which pops in and out) with the ribbon "Paused", the buttons
/// "btnContinue", "btnRestart" and "btnHome", the round toggles "btnSound" and "btnMusic", and the
/// blocker on top. Built inactive.
/// </summary>
public static class PauseLayout
{
    /// <summary>Draw order of the pause canvas.</summary>
    public const int CanvasOrder = 30;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static PausePopup Build(Camera camera)
    {
        var canvas = UiFactory.Canvas("PauseCanvas", camera, CanvasOrder);
        var root = UiFactory.Stretch("PausePopup", canvas);
        var pause = root.gameObject.AddComponent<PausePopup>();
        UiFactory.Veil("Veil", root, Theme.Veil, raycast: true);

        pause.popup = UiFactory.PopupPanel("popup", root, new Vector2(0, 40), new Vector2(860, 1080));
        var panel = pause.popup.transform;
        UiFactory.RibbonTitle("title", panel, "Paused", Centre, new Vector2(0, 500), 760);

        pause.btnContinue = UiFactory.Button("btnContinue", panel, ButtonStyle.Primary, Theme.Icon("continue"), "Continue", Centre, new Vector2(0, 230), new Vector2(620, 180));
        BackKey.Mark(pause.btnContinue);
        pause.btnRestart = UiFactory.Button("btnRestart", panel, ButtonStyle.Secondary, Theme.Icon("restart"), "Restart", Centre, new Vector2(0, 30), new Vector2(620, 160));
        pause.btnHome = UiFactory.Button("btnHome", panel, ButtonStyle.Danger, Theme.Icon("home"), "Home", Centre, new Vector2(0, -160), new Vector2(620, 160));

        pause.sound_ON = Resources.Load<Sprite>(Theme.Icon("sound_on"))!;
        pause.sound_OFF = Resources.Load<Sprite>(Theme.Icon("sound_off"))!;
        pause.music_ON = Resources.Load<Sprite>(Theme.Icon("music_on"))!;
        pause.music_OFF = Resources.Load<Sprite>(Theme.Icon("music_off"))!;
        pause.btnSound = UiFactory.IconButton("btnSound", panel, ButtonStyle.Secondary, Theme.Icon("sound_on"), Centre, new Vector2(-130, -370), 170);
        pause.btnMusic = UiFactory.IconButton("btnMusic", panel, ButtonStyle.Secondary, Theme.Icon("music_on"), Centre, new Vector2(130, -370), 170);
        pause.iconSound = pause.btnSound.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;
        pause.iconMusic = pause.btnMusic.transform.Find("Icon")!.gameObject.GetComponent<Image>()!;

        pause.lockGroup = UiFactory.Veil("lockGroup", root, Color.clear, raycast: true).gameObject;
        root.gameObject.SetActive(false);
        return pause;
    }
}
