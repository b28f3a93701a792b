using System.Collections;
using System.Globalization;
using System.Numerics;
using PadHop.Engine;

/// <summary>
/// The cross-promotion popup of the home screen: one picture tile per promoted game. It grows open
/// over <see cref="openSpeed"/> seconds, counts <see cref="delayBeforeClose"/> seconds down with a
/// number and a filling ring, then shrinks over one second and hides itself; a tap on a tile opens
/// that game's store page. It has no close button. All durations are game time.
/// <para>
/// The popup's object stays inactive until <see cref="OpenPopup"/> finds a catalogue with a picture
/// for every game and the popup allowed; its set-up (the tiles and the growth) runs once, on the
/// first frame after that first activation.
/// </para>
/// </summary>
public class CrossPromotionNetworkCanvas : Behaviour
{
    /// <summary>The tile to copy, one per promoted game.</summary>
    public Prefab<CPNUnit> unit;
    /// <summary>Seconds of the opening growth.</summary>
    public float openSpeed = 0.3f;
    /// <summary>Not read: the shrink always lasts 1 second.</summary>
    public float closeSpeed = 1f;
    /// <summary>Seconds the popup stays open with its countdown.</summary>
    public float delayBeforeClose = 5f;
    /// <summary>Parent of the tiles (and of nothing else).</summary>
    public Transform appGroup;
    /// <summary>The whole seconds left.</summary>
    public Text countdownText;
    /// <summary>Fills from 0 to 1 during the countdown.</summary>
    public Image countdownSprite;

    private float timer;
    private int _shownNumber = int.MinValue;

    /// <summary>Opens the popup when the catalogue holds a game, each with its picture, and the popup is allowed.</summary>
    public void OpenPopup()
    {
        int games = CPNManager.appToPromotes.Count;
        if (games == 0 || !CPNManager.ENABLE_CPN || CPNManager.CPN_TEXTURES.Count < games) return;
        gameObject.SetActive(true);
    }

    protected override void Start() => StartCoroutine(SetUp());

    /// <summary>Builds the tiles, gives each its picture and link, grows the popup open and starts the countdown.</summary>
    public IEnumerator SetUp()
    {
        timer = 0f;
        transform.localScale = Vector3.Zero;
        countdownText.text = delayBeforeClose.ToString(CultureInfo.InvariantCulture);
        countdownSprite.fillAmount = 0f;
        var games = CPNManager.appToPromotes.ToArray();
        foreach (var _ in games) unit.Instantiate(appGroup);
        yield return WaitForEndOfFrame.Instance;

        var textures = CPNManager.CPN_TEXTURES;
        for (int i = 0; i < games.Length && i < appGroup.childCount && i < textures.Count; i++)
            appGroup.GetChild(i).GetComponent<CPNUnit>()?.SetAppInfo(textures[i], games[i].storeURL);

        while (timer < openSpeed)
        {
            transform.localScale = Vector3.Lerp(transform.localScale, Vector3.One, Math.Clamp(timer / openSpeed, 0f, 1f));
            timer += Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        StartCoroutine(ClosePopUp());
    }

    /// <summary>Counts down, then shrinks the popup over one second and deactivates it.</summary>
    public IEnumerator ClosePopUp()
    {
        timer = 0f;
        while (timer < delayBeforeClose)
        {
            ShowNumber((int)Math.Round(delayBeforeClose - timer, MidpointRounding.ToEven));
            countdownSprite.fillAmount = timer / delayBeforeClose;
            timer += Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        timer = 0f;
        do
        {
            transform.localScale = Vector3.Lerp(transform.localScale, Vector3.Zero, Math.Clamp(timer, 0f, 1f));
            timer += Time.deltaTime;
            yield return WaitForEndOfFrame.Instance;
        }
        while (timer < 1f);
        gameObject.SetActive(false);
    }

    private void ShowNumber(int number)
    {
        if (number == _shownNumber) return;
        _shownNumber = number;
        countdownText.text = number.ToString(CultureInfo.InvariantCulture);
    }
}
