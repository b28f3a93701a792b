using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The game's scene registry, screens part: registers every scene of the game (the loading scene
/// "Boot", the home screen "Home", the level select "Level" and the level scenes) and builds the
/// loading scene: the logo over a calm background, the "Loading" label, the loading controller, and
/// the persistent managers that start with the game (analytics and remote configuration, the
/// scene holder and the sound and music players).
/// </summary>
public static partial class GameScenes
{
    /// <summary>The first scene of the game.</summary>
    public const string BootScene = "Boot";
    public const string HomeScene = "Home";

    /// <summary>Registers every scene of the game; the host starts with <see cref="BootScene"/>.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        RegisterLevels(runtime);
        runtime.Scenes.Register(BootScene, _ => BuildBoot());
        runtime.Scenes.Register(HomeScene, _ => HomeScreen.Build());
        runtime.Scenes.Register(LevelSelectScene, _ => LevelSelectScreen.Build());
    }

    private static void BuildBoot()
    {
        LevelAudio.EnsurePlayers();
        var cam = UiFactory.MainCamera(Theme.BgTeal);
        var root = UiFactory.Canvas("Canvas", cam, 0);

        var logo = UiFactory.Image("Logo", root, Theme.Logo, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(880, 330));
        logo.transform.TweenScale(new Vector3(0.04f, 0.04f, 0f), 0.9f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        var ball = UiFactory.Image("Ball", root, "Balls/1", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(120, 120));
        ball.transform.TweenPosition(new Vector3(0, 0.6f, 0), 0.45f).SetRelative().SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo);

        // Left-aligned in a box as wide as "Loading...", so the word stays put while the dots come and go.
        var label = UiFactory.Label("Loading", root, "Loading...", Theme.HeadingSize, Theme.Ink, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(600, 120));
        ((RectTransform)label.transform).sizeDelta = new Vector2(label.GetPreferredSize().X + 8, 120);
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.text = "Loading";
        label.gameObject.AddComponent<FakeLoading>();

        new GameObject("LoadSceneNewManager").AddComponent<LoadSceneNewManager>();
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        new GameObject("GameSceneManager").AddComponent<GameSceneManager>();
        PromoBoot.AddManagers();
        EconomyScene.AddServices();
    }
}
