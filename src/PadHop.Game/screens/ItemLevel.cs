using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// One cell of the level select: a button with the level's number when the level is unlocked, or a
/// lock (and no taps) when it is not. A tap starts the level, subject to the internet rule. Every
/// time the cell comes into use its button pops in 0.1 s later; a cell put away is reset, so a
/// half-played animation never leaves it shrunk or faded.
/// </summary>
public class ItemLevel : Behaviour
{
    public QZUIButton btnLevel;
    public Text txtLevel;
    public Image iconLock;
    /// <summary>The level this cell shows.</summary>
    public int level;

    protected override void OnEnable()
    {
        var completed = btnLevel.OnPointerClickCallBack_Completed!;
        completed.RemoveListener(TouchLevel);
        completed.AddListener(TouchLevel);
        StartCoroutine(Start_IEnumerator());
    }

    protected override void OnDisable() => ResetButtonLook();

    private IEnumerator Start_IEnumerator()
    {
        btnLevel.gameObject.SetActive(false);
        yield return new WaitForSecondsRealtime(0.1f);
        ResetButtonLook();
        btnLevel.gameObject.SetActive(true);
        btnLevel.GetComponent<QZUIView>()?.ShowView();
    }

    private void ResetButtonLook()
    {
        btnLevel.StartScale = Vector3.One;
        btnLevel.StartAlpha = 1f;
        btnLevel.ResetScale();
        btnLevel.ResetAlpha();
    }

    /// <summary>Shows <paramref name="level"/>: its number when unlocked, the lock otherwise.</summary>
    public void InitInfo(int level)
    {
        this.level = level;
        txtLevel.text = level.ToString(CultureInfo.InvariantCulture);
        bool locked = level > Config.currUnlockLevel;
        txtLevel.gameObject.SetActive(!locked);
        iconLock.gameObject.SetActive(locked);
        btnLevel.Interactable = !locked;
    }

    /// <summary>Starts this cell's level (reported first; the internet rule may then refuse it).</summary>
    public void TouchLevel()
    {
        Config.currLevel = level;
        AnalyticsManager.instance?.LogLevelStart(level);
        if (InternetRule.Refuses()) return;
        Config.playCount += 1;
        SceneManager.LoadScene(Config.currLevel.ToString(CultureInfo.InvariantCulture));
    }
}
