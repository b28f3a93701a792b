using PadHop.Engine;

/// <summary>
/// An older level select without recycling: on its first frame it lays out cells for levels 1 to 10
/// under <see cref="contentTranform"/>. Home goes back to "Home". No scene of the game uses it.
/// </summary>
public class LevelManager : Behaviour
{
    public QZUIButton btnHome;
    public ScrollRect scrollViewLevel;
    public Transform contentTranform;
    public Prefab<ItemLevel> itemLevelTemplate;

    protected override void Start()
    {
        btnHome.OnPointerClickCallBack_Completed!.AddListener(TouchHome);
        InitLevels();
    }

    public void InitLevels()
    {
        for (int i = 1; i <= 10; i++) itemLevelTemplate.Instantiate(contentTranform).InitInfo(i);
    }

    public void TouchHome() => SceneManager.LoadScene(GameScenes.HomeScene);
}
