/*
 * Checks the effect and music players through the requests a recording audio device collects. Each
 * test starts its own runtime, swaps in a scene whose builder makes the players, steps a frame,
 * and then filters the requests by kind: OneShot for effects, Play for music. The switches are
 * static fields of Config, so the tests that need music off clear the field before the scene is
 * built.
 */
using PadHop.Engine;

namespace PadHop.Game.Tests;

public class AudioTests
{
    private static RecordingAudioDevice Device(GameRuntime g) => (RecordingAudioDevice)g.Rt.Audio;

    private static void Scene(GameRuntime g, string name = "s")
    {
        g.Rt.Scenes.Register(name, _ => LevelAudio.EnsurePlayers());
        g.Rt.Scenes.Swap(name);
        g.Steps(1);
    }

    [Fact]
    public void EffectsPlayAsOverlappingOneShotsOnlyWhileSoundIsOn()
    {
        using var g = new GameRuntime();
        Config.isMusic = false;
        Scene(g);
        SoundManager.instance!.PlaySound_BallJump();
        SoundManager.instance.PlaySound_Portal();
        Assert.Equal(new[] { "ball_jump", "portal" }, Device(g).Requests.Where(r => r.Kind == AudioRequestKind.OneShot).Select(r => r.Clip));
        Config.isSound = false;
        SoundManager.instance.PlaySound_Click();
        SoundManager.instance.PlaySound_Win();
        // Still the jump and the portal alone: the click and the win made no request while the
        // switch was off.
        Assert.Equal(2, Device(g).Requests.Count(r => r.Kind == AudioRequestKind.OneShot));
    }

    [Fact]
    public void MusicOffAtStartStaysSilentUntilSwitchedOn()
    {
        using var g = new GameRuntime();
        Config.isMusic = false;
        Scene(g);
        Assert.DoesNotContain(Device(g).Requests, r => r.Kind == AudioRequestKind.Play);
        Config.isMusic = true;
        MusicManager.instance!.PlayMusicBG();
        var play = Assert.Single(Device(g).Requests, r => r.Kind == AudioRequestKind.Play);
        Assert.True(play.Loop);
        // Only the prefix is checked here; the exact clip is kept in play so that the restart
        // below can be compared with it.
        Assert.StartsWith("track", play.Clip);
        // The chosen track stays: stopping and starting again plays the same one from the start.
        MusicManager.instance.StopMusicBG();
        MusicManager.instance.PlayMusicBG();
        Assert.Equal(play.Clip, Device(g).Requests.Last(r => r.Kind == AudioRequestKind.Play).Clip);
    }

    [Fact]
    public void APlayerArrivingWithALaterSceneReplacesTheOlderOne()
    {
        using var g = new GameRuntime();
        Scene(g);
        var firstSound = SoundManager.instance!;
        var firstMusic = MusicManager.instance!;
        Assert.True(firstMusic.audioMusic.isPlaying);
        // This builder creates both players even though older ones are alive, unlike
        // EnsurePlayers, so two of each meet and the older must give way.
        g.Rt.Scenes.Register("later", _ => { LevelAudio.CreateSoundPlayer(); LevelAudio.CreateMusicPlayer(); });
        g.Rt.Scenes.Swap("later");
        g.Steps(1);
        Assert.True(firstSound.gameObject.IsDestroyed);
        Assert.True(firstMusic.gameObject.IsDestroyed);
        Assert.NotSame(firstMusic, MusicManager.instance);
        Assert.True(MusicManager.instance!.audioMusic.isPlaying);
        // Players already alive are kept by the next level: the music goes on.
        var kept = MusicManager.instance;
        Scene(g, "next");
        Assert.Same(kept, MusicManager.instance);
    }
}
