using PadHop.Engine;

/// <summary>
/// The level select "Level": all 80 levels in a recycling grid of <see cref="ItemLevel"/> cells, a
/// back button to "Home" and the coin counter. On its first frame it reads the highest unlocked
/// level, which decides each cell's lock, and brings in the back button and the counter.
/// </summary>
public class LevelNewManager : Behaviour
{
    public QZUIButton btnBack;
    public QZUIView coinGroup;
    public global::levelGridAdapter.LevelGridAdapter levelGridAdapter;

    protected override void Start()
    {
        Config.currUnlockLevel = Config.GetLevel();
        btnBack.OnPointerClickCallBack_Completed!.AddListener(TouchBack);
        btnBack.GetComponent<QZUIView>()?.ShowView();
        coinGroup.ShowView();
    }

    protected override void OnDestroy() => btnBack.OnPointerClickCallBack_Completed?.RemoveAllListeners();

    public void TouchBack() => SceneManager.LoadScene(GameScenes.HomeScene);
}
