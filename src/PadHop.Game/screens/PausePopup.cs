using System.Collections;
using PadHop.Engine;

/// <summary>
/// The pause menu of a level scene. <see cref="OpenPopup"/> freezes the game (time scale 0) and
/// brings the panel in; it offers Continue, Restart and Home, and toggles for sound effects and
/// music whose icons show the current settings. The panel animates in real time, so it shows and
/// hides while the game stands still. Continue unfreezes the game once the panel has finished
/// hiding and gives the play controller its pause button back; Restart and Home unfreeze and leave
/// the scene at once (this restart counts no play and needs no network).
/// </summary>
public class PausePopup : Behaviour
{
    public QZUIView popup;
    public QZUIButton btnSound;
    public QZUIButton btnMusic;
    public Image iconSound;
    public Sprite sound_ON, sound_OFF;
    public Image iconMusic;
    public Sprite music_ON, music_OFF;
    public QZUIButton btnHome;
    public QZUIButton btnRestart;
    public QZUIButton btnContinue;
    /// <summary>Blocks taps while the panel animates.</summary>
    public GameObject lockGroup;

    protected override void Start()
    {
        popup.ShowBehavior.onCallback_Completed.AddListener(ShowView_Finished);
        popup.HideBehavior.onCallback_Completed.AddListener(HideView_Finished);
        btnHome.OnPointerClickCallBack_Completed!.AddListener(TouchHome);
        btnRestart.OnPointerClickCallBack_Completed!.AddListener(TouchRestart);
        btnContinue.OnPointerClickCallBack_Completed!.AddListener(TouchContinue);
        btnSound.OnPointerClickCallBack_Completed!.AddListener(TouchSound);
        btnMusic.OnPointerClickCallBack_Completed!.AddListener(TouchMusic);
    }

    /// <summary>Shows the current settings, freezes the game and brings the panel in.</summary>
    public void OpenPopup()
    {
        ShowIconSound();
        ShowIconMusic();
        gameObject.SetActive(true);
        lockGroup.SetActive(true);
        Time.timeScale = 0f;
        popup.ShowView();
    }

    public void ShowView_Finished() => lockGroup.SetActive(false);

    /// <summary>The panel has hidden after Continue: the game runs again and the pause button comes back.</summary>
    public void HideView_Finished()
    {
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        GamePlayManager.Ins?.PausePopup_CloseFinished();
    }

    public void TouchContinue() => StartCoroutine(IETouchContinue());

    public IEnumerator IETouchContinue()
    {
        lockGroup.SetActive(true);
        popup.HideView();
        yield break;
    }

    public void TouchRestart() => StartCoroutine(IETouchRestart());

    /// <summary>Plays the level again from the pause menu: reported as a level start, no internet rule, no play counted.</summary>
    public IEnumerator IETouchRestart()
    {
        Time.timeScale = 1f;
        AnalyticsManager.instance?.LogLevelStart(Config.currLevel);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        yield break;
    }

    public void TouchHome() => StartCoroutine(IETouchHome());

    public IEnumerator IETouchHome()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(GameScenes.HomeScene);
        yield break;
    }

    public void TouchSound()
    {
        Config.SetSound(!Config.isSound);
        ShowIconSound();
    }

    /// <summary>Switches music: on starts the background music, off stops the playing track at once.</summary>
    public void TouchMusic()
    {
        Config.SetMusic(!Config.isMusic);
        ShowIconMusic();
        var music = MusicManager.instance;
        if (music == null) return;
        if (Config.isMusic) music.PlayMusicBG();
        else music.audioMusic.Stop();
    }

    public void ShowIconSound() => iconSound.sprite = Config.isSound ? sound_ON : sound_OFF;

    public void ShowIconMusic() => iconMusic.sprite = Config.isMusic ? music_ON : music_OFF;
}
