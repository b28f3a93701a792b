using PadHop.Engine;

/// <summary>
/// The game's two persistent audio players as content: a <see cref="SoundManager"/> wired to the clips
/// of content/Audio and a <see cref="MusicManager"/> with the tracks of content/Music. A scene that
/// needs sound calls <see cref="EnsurePlayers"/>; players already alive are kept, so the music goes on.
/// </summary>
public static class LevelAudio
{
    /// <summary>Creates whichever of the two players is missing in the current runtime.</summary>
    public static void EnsurePlayers()
    {
        if (!AudioPlayers.IsLive(SoundManager.instance)) CreateSoundPlayer();
        if (!AudioPlayers.IsLive(MusicManager.instance)) CreateMusicPlayer();
    }

    /// <summary>Builds a sound player with its 16 clips.</summary>
    public static SoundManager CreateSoundPlayer()
    {
        return new Prefab<SoundManager>(_ =>
        {
            var go = new GameObject("SoundManager");
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            var s = go.AddComponent<SoundManager>();
            s.click = Clip("click");
            s.notification = Clip("notification");
            s.win = Clip("win");
            s.lose = Clip("lose");
            s.giftOpen = Clip("gift_open");
            s.cash = Clip("cash");
            s.coinMove = Clip("coin_move");
            s.ballJump = Clip("ball_jump");
            s.ballFinish = Clip("ball_finish");
            s.ballStart = Clip("ball_start");
            s.ballExplosion = Clip("ball_explosion");
            s.ballGround = Clip("ball_ground");
            s.ballUnlock = Clip("ball_unlock");
            s.collectGift = Clip("collect_gift");
            s.trampoline = Clip("trampoline");
            s.portal = Clip("portal");
            return s;
        }).Instantiate();
    }

    /// <summary>Builds a music player with the background tracks.</summary>
    public static MusicManager CreateMusicPlayer()
    {
        return new Prefab<MusicManager>(_ =>
        {
            var go = new GameObject("MusicManager");
            var src = go.AddComponent<AudioSource>();
            src.playOnAwake = false;
            var m = go.AddComponent<MusicManager>();
            foreach (var name in new[] { "track1", "track2" })
                if (Resources.LoadContent<AudioClip>("Music/" + name) is AudioClip c) m.listBgMusic.Add(c);
            return m;
        }).Instantiate();
    }

    private static AudioClip Clip(string name) => Resources.LoadContent<AudioClip>("Audio/" + name)!;
}
