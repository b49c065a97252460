/*
 * Drives SoundManager against a fake audio device that records requests, so a test can tell what
 * the manager asked for and what it held back. Each test gets a new headless host, recorder and
 * directory. Started creates the manager and runs one frame before a test uses it. The switches
 * for music and effects live in the static GameSetting instance, which the manager reads and
 * writes.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>An audio device that remembers every request.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    public readonly List<string> Effects = new();
    public AudioClip? Music;
    public bool Paused;
    public bool Looping;
    /// <summary>
    /// Starts and stops are counted because the final state alone cannot reveal a needless restart.
    /// </summary>
    public int MusicStarts;
    public int MusicStops;
    public int EffectStops;

    public bool IsAvailable => true;
    public bool IsMusicPlaying => Music is not null && !Paused;

    public void PlayMusic(AudioClip clip, float volume, bool loop = true)
    {
        Music = clip;
        Looping = loop;
        Paused = false;
        MusicStarts++;
    }

    public void StopMusic()
    {
        Music = null;
        Paused = false;
        MusicStops++;
    }

    public void PauseMusic() => Paused = true;
    public void ResumeMusic() => Paused = false;
    public void SetMusicVolume(float volume) { }
    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f) => Effects.Add(clip.Name);
    /// <summary>
    /// Counts the request but keeps the Effects list, whose length therefore still tells how many
    /// plays were asked for.
    /// </summary>
    public void StopAllEffects() => EffectStops++;
    public void Update() { }
    public void Dispose() { }
}

public sealed class SoundManagerTests : IDisposable
{
    private readonly RecordingAudio mAudio = new();
    private readonly HeadlessHost mHost;

    public SoundManagerTests()
    {
        // The save directory is new for each test, so preferences written by one are not read by
        // another.
        string dir = GameWorld.NewDirectory();
        var services = new EngineServices(new Device(dir, "sound-device"), new Resources(Resources.DefaultDataRoot()),
            new Preferences(Path.Combine(dir, "prefs.json")), mAudio, new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), 7, new Logger { Console = false });
        mHost = new HeadlessHost(services);
        ((ISaveData)GameSetting.instance).SetData("");
    }

    /// <summary>
    /// The settings are static, so a switch turned off in one test would otherwise still be off in
    /// the next.
    /// </summary>
    public void Dispose() => ((ISaveData)GameSetting.instance).SetData("");

    private SoundManager Started()
    {
        // Reading instance is enough to create the manager; the step then lets its start run.
        var sm = SoundManager.instance;
        mHost.Step();
        return sm;
    }

    [Fact]
    public void Effects_play_as_overlapping_one_shots_only_while_switched_on()
    {
        var sm = Started();
        sm.PlaySFX(SoundManager.SOUND_SFX.KNIFE_THROW_6);
        sm.PlaySFX(SoundManager.SOUND_SFX.ORANGE_GAIN);
        Assert.Equal(["Sounds/Sfx/KNIFE_THROW_6", "Sounds/Sfx/ORANGE_GAIN"], mAudio.Effects);
        // No stop between the two requests: the second effect did not cut off the first.
        Assert.Equal(0, mAudio.EffectStops);

        // Switching off cuts the sounding effects short and silences later ones.
        sm.SetSFXState(false);
        Assert.Equal(1, mAudio.EffectStops);
        Assert.False(GameSetting.instance.SFXState);
        sm.PlaySFX(SoundManager.SOUND_SFX.BOSS_DIE);
        // Still 2, so the effect requested while switched off did not reach the device.
        Assert.Equal(2, mAudio.Effects.Count);

        sm.SetSFXState(true);
        sm.PlaySFX(SoundManager.SOUND_SFX.BOSS_DIE);
        Assert.Equal("Sounds/Sfx/BOSS_DIE", mAudio.Effects[^1]);
    }

    [Fact]
    public void Stopping_effects_or_music_that_do_not_sound_asks_nothing_of_the_device()
    {
        var sm = Started();
        sm.StopSFX();
        sm.StopMusic();
        sm.PauseMusic();
        Assert.Equal(0, mAudio.EffectStops);
        Assert.Equal(0, mAudio.MusicStops);
        Assert.False(mAudio.Paused);
    }

    /// <summary>
    /// NUM is the first value past the list, -1 lies before it and 500 far beyond. A cast to an
    /// enum is not range-checked by the language, so the manager has to check the index itself, for
    /// music as well as for effects.
    /// </summary>
    [Theory]
    [InlineData((int)SoundManager.SOUND_SFX.NUM)]
    [InlineData(-1)]
    [InlineData(500)]
    public void An_effect_outside_the_list_stays_silent(int index)
    {
        var sm = Started();
        sm.PlaySFX((SoundManager.SOUND_SFX)index);
        sm.PlayMusic((SoundManager.SOUND_MUSIC)index);
        sm.PlaySFX((AudioClip?)null);
        Assert.Empty(mAudio.Effects);
        Assert.Null(mAudio.Music);
    }

    [Fact]
    public void Music_loops_the_track_and_a_second_request_does_not_restart_it()
    {
        var sm = Started();
        sm.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        Assert.Equal("Sounds/Music/BOSS", mAudio.Music?.Name);
        Assert.True(mAudio.Looping);
        sm.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        // Without an argument the call goes on with the current track, which already sounds, so
        // the count stays at 1.
        sm.PlayMusic();
        Assert.Equal(1, mAudio.MusicStarts);
    }

    [Fact]
    public void With_music_off_the_track_waits_and_switching_music_on_starts_it()
    {
        // Set before the manager is created, so that it starts with music off.
        GameSetting.instance.MusicState = false;
        var sm = Started();
        sm.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        Assert.Null(mAudio.Music);
        // The request is remembered in CurrentMusic although the device got nothing, and switching
        // music on starts this track.
        Assert.Same(sm.MUSIC[0], sm.CurrentMusic);

        sm.SetMusicState(true);
        Assert.True(GameSetting.instance.MusicState);
        Assert.Equal("Sounds/Music/BOSS", mAudio.Music?.Name);

        sm.SetMusicState(false);
        // Switching off stops the track instead of pausing it, since a pause would leave Music set
        // in the recorder.
        Assert.Null(mAudio.Music);
        Assert.False(GameSetting.instance.MusicState);
    }

    [Fact]
    public void Before_any_track_was_asked_for_switching_music_on_stays_silent()
    {
        var sm = Started();
        // The state goes off and on again with no CurrentMusic remembered, so there is nothing to
        // start.
        sm.SetMusicState(false);
        sm.SetMusicState(true);
        Assert.Null(mAudio.Music);
        Assert.Equal(0, mAudio.MusicStarts);
    }

    [Fact]
    public void Pause_holds_the_track_and_unpausing_needs_music_on()
    {
        var sm = Started();
        sm.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        sm.PauseMusic();
        Assert.True(mAudio.Paused);

        // Written straight to the settings, because SetMusicState(false) would stop the track and
        // leave no pause to test.
        GameSetting.instance.MusicState = false;
        sm.UnPauseMusic();
        Assert.True(mAudio.Paused);

        GameSetting.instance.MusicState = true;
        // The held track is resumed and not started anew: the pause is lifted while MusicStarts
        // stays at 1.
        sm.PlayMusic();
        Assert.False(mAudio.Paused);
        Assert.Equal(1, mAudio.MusicStarts);
    }

    [Fact]
    public void A_call_before_the_manager_started_still_reaches_the_device()
    {
        // Another manager's start may ask for music in the same frame the sound manager is created.
        SoundManager.instance.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        SoundManager.instance.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
        Assert.NotNull(mAudio.Music);
        Assert.Single(mAudio.Effects);
        mHost.Step();
        // The start that runs after the early calls leaves two children, so it did not set up the
        // manager a second time.
        Assert.Equal(2, SoundManager.instance.Transform.ChildCount);
    }
}
