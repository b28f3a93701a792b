using PadHop.Engine;

/// <summary>
/// Plays the game's short sound effects as one-shots on one audio source, so effects overlap freely,
/// and only while <see cref="Config.isSound"/> is on. Persistent: a player that arrives with a later
/// scene destroys the older player's object and takes its place in <see cref="instance"/>.
/// </summary>
public class SoundManager : Behaviour
{
    public static SoundManager? instance;

    public AudioSource audioSound;
    public AudioClip click, notification, win, lose, giftOpen, cash, coinMove, ballJump, ballFinish,
        ballStart, ballExplosion, ballGround, ballUnlock, collectGift, trampoline, portal;

    protected override void Awake()
    {
        if (AudioPlayers.IsLive(instance) && instance != this) Destroy(instance!.gameObject);
        instance = this;
        audioSound = GetComponent<AudioSource>()!;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private void Play(AudioClip? clip)
    {
        if (!Config.isSound || clip == null || audioSound == null) return;
        audioSound.PlayOneShot(clip);
    }

    public void PlaySound_Click() => Play(click);
    public void PlaySound_Notification() => Play(notification);
    public void PlaySound_Win() => Play(win);
    public void PlaySound_Lose() => Play(lose);
    public void PlaySound_GiftOpoen() => Play(giftOpen);
    public void PlaySound_Cash() => Play(cash);
    public void PlaySound_CoinMove() => Play(coinMove);
    public void PlaySound_BallJump() => Play(ballJump);
    public void PlaySound_BallFinish() => Play(ballFinish);
    public void PlaySound_BallStart() => Play(ballStart);
    public void PlaySound_BallExplosion() => Play(ballExplosion);
    public void PlaySound_BallGround() => Play(ballGround);
    public void PlaySound_BallUnlock() => Play(ballUnlock);
    public void PlaySound_CollectGift() => Play(collectGift);
    public void PlaySound_Trampoline() => Play(trampoline);
    public void PlaySound_Portal() => Play(portal);
}

/// <summary>
/// Plays one looping background track, chosen at random from <see cref="listBgMusic"/> the first time
/// and kept for the run, while <see cref="Config.isMusic"/> is on. Persistent, replaced by a player
/// that arrives with a later scene, like <see cref="SoundManager"/>.
/// </summary>
public class MusicManager : Behaviour
{
    public static MusicManager? instance;

    public AudioSource audioMusic;
    public List<AudioClip> listBgMusic = new();

    protected override void Awake()
    {
        if (AudioPlayers.IsLive(instance) && instance != this) Destroy(instance!.gameObject);
        instance = this;
        audioMusic = GetComponent<AudioSource>()!;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (Config.isMusic && !audioMusic.isPlaying) PlayMusicBG();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts the track (choosing one the first time); with no track at all, stays silent.</summary>
    public void PlayMusicBG()
    {
        if (!Config.isMusic) return;
        if (audioMusic.clip == null)
        {
            if (listBgMusic.Count == 0) return;
            audioMusic.clip = listBgMusic[Rng.Range(0, listBgMusic.Count)];
            audioMusic.loop = true;
        }
        audioMusic.Play();
    }

    public void StopMusicBG() => audioMusic.Stop();
}

/// <summary>Helpers shared by the two persistent audio players.</summary>
public static class AudioPlayers
{
    /// <summary>True when <paramref name="player"/> is a live object of the current runtime (a player
    /// left over from an earlier runtime in the same process counts as none).</summary>
    public static bool IsLive(Behaviour? player) =>
        player != null && EngineObject.IsAlive(player) && !player.IsDestroyPending &&
        player.gameObject.Scene != null && player.gameObject.Scene.isLoaded &&
        (player.gameObject.Scene == Runtime.Current.Scenes.Persistent || player.gameObject.Scene == Runtime.Current.Scenes.Active);
}
