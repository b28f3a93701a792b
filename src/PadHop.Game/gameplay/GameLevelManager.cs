using PadHop.Engine;

/// <summary>
/// Holds a level's own pieces (the ball, the start gate, the death effect) and turns the play
/// controller's decisions into actions on them. One per level scene, reachable through <see cref="Ins"/>.
/// </summary>
public class GameLevelManager : Behaviour
{
    /// <summary>The level holder of the loaded level scene.</summary>
    public static GameLevelManager Ins;

    public ItemBall itemBall;
    public ItemStart itemStart;
    /// <summary>The explosion shown where the ball dies; inactive until used.</summary>
    public ParticleSystem efxBallDie;

    protected override void Awake() { Ins = this; }

    /// <summary>The first tap: start sound, the gate opens.</summary>
    public void SetStartGame()
    {
        SoundManager.instance?.PlaySound_BallStart();
        itemStart.OpenDoor();
    }

    /// <summary>A jump tap while playing: the ball decides whether it can jump.</summary>
    public void SetBallJump()
    {
        Log.Info("SetBallJump");
        if (IsAlive(itemBall) && !itemBall.IsDestroyPending) itemBall.SetJump();
    }

    /// <summary>The ball touched a spike: explosion, the ball is destroyed, the attempt is lost.</summary>
    public void SetBallDie()
    {
        if (efxBallDie != null && IsAlive(itemBall))
        {
            efxBallDie.transform.position = itemBall.transform.position;
            efxBallDie.gameObject.SetActive(true);
            efxBallDie.Play();
        }
        if (IsAlive(itemBall)) Destroy(itemBall.gameObject);
        GamePlayManager.Ins.SetGameEnd();
    }

    /// <summary>The ball entered the finish.</summary>
    public void SetBallWin() => GamePlayManager.Ins.SetGameWin();

    /// <summary>Loads the level again.</summary>
    public void ResetScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);
}
