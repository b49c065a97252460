using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Music and sound effects. The music player loops one track; the effects player fires overlapping one-shots.
/// Both obey the player's switches in <see cref="GameSetting"/>. Clips are loaded by resource path
/// ("Sounds/Music/{NAME}", "Sounds/Sfx/{NAME}"); a missing clip just stays silent.
/// </summary>
public class SoundManager : SingletonMono<SoundManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameSetting? mSettings;
    private GameSetting Settings => mSettings ??= GameSetting.Of(Scene);

    public enum SOUND_MUSIC
    {
        BOSS = 0,
        NUM = 1,
    }

    public enum SOUND_SFX
    {
        SAW = 0,
        ROCKET_SHOOT = 1,
        ROCKET_EXPLODE = 2,
        SHURIKEN_SHOOT = 3,
        SHURIKEN_HIT = 4,
        KNIFE_THROW = 5,
        SCISSOR = 6,
        BIGKNIFE = 7,
        FORK = 8,
        SFX_BTN = 9,
        BOSS_DIE = 10,
        BOSS_FIGHT = 11,
        SPECIAL_SKILL = 12,
        KNIFE_THROW_0 = 13,
        KNIFE_THROW_1 = 14,
        KNIFE_THROW_2 = 15,
        KNIFE_THROW_3 = 16,
        KNIFE_THROW_4 = 17,
        KNIFE_THROW_5 = 18,
        KNIFE_THROW_6 = 19,
        BTN_UPGRADE = 20,
        COCONUT_DIE = 21,
        SAW_HIT = 22,
        SAW_HIT_HARD = 23,
        ORANGE_GAIN = 24,
        DIAMOND_GAIN = 25,
        ORANGE_GAIN_SINGLE = 26,
        DIAMOND_GAIN_SINGLE = 27,
        NUM = 28,
    }

    public const string MUSIC_PATH = "Sounds/Music/";
    public const string SFX_PATH = "Sounds/Sfx/";

    /// <summary>The music sits under the effects so hits and rewards read clearly over it.</summary>
    public const float MUSIC_VOLUME = 0.6f;
    public const float SFX_VOLUME = 1f;

    public AudioClip?[] MUSIC = [];
    public AudioClip?[] SFX = [];

    private SoundHandler? mMusicHandler;
    private SoundHandler? mSFXHandler;

    public bool MusicState => Settings.MusicState;
    public bool SFXState => Settings.SFXState;

    /// <summary>The track on the music player (set even while music is switched off), or null.</summary>
    public AudioClip? CurrentMusic => mMusicHandler?.Clip;

    protected override void Awake()
    {
        LoadClips();
    }

    protected override void Start()
    {
        CreateHandlers();
    }

    private void LoadClips()
    {
        var resources = Scene.Services.Resources;
        MUSIC = new AudioClip?[(int)SOUND_MUSIC.NUM];
        for (int i = 0; i < MUSIC.Length; i++) MUSIC[i] = resources.LoadClip(MUSIC_PATH + ((SOUND_MUSIC)i).ToString());
        SFX = new AudioClip?[(int)SOUND_SFX.NUM];
        for (int i = 0; i < SFX.Length; i++) SFX[i] = resources.LoadClip(SFX_PATH + ((SOUND_SFX)i).ToString());
    }

    // The players are made at start; a call that comes earlier (a manager's start running first) makes them then.
    private void CreateHandlers()
    {
        if (mMusicHandler.Alive() && mSFXHandler.Alive()) return;
        mMusicHandler = NewHandler("Music", loop: true, MUSIC_VOLUME);
        mSFXHandler = NewHandler("SFX", loop: false, SFX_VOLUME);
    }

    private SoundHandler NewHandler(string name, bool loop, float volume)
    {
        var go = new GameObject(GameObject.Scene, name, Transform);
        var h = go.AddComponent<SoundHandler>();
        h.Loop = loop;
        h.Volume = volume;
        return h;
    }

    private SoundHandler MusicHandler
    {
        get
        {
            CreateHandlers();
            return mMusicHandler!;
        }
    }

    private SoundHandler SFXHandler
    {
        get
        {
            CreateHandlers();
            return mSFXHandler!;
        }
    }

    // ---- effects ----

    /// <summary>Plays the effect once, over whatever else sounds, when effects are on and the clip exists.</summary>
    public void PlaySFX(SOUND_SFX sfx)
    {
        int i = (int)sfx;
        if (i < 0 || i >= SFX.Length) return;
        PlaySFX(SFX[i]);
    }

    public void PlaySFX(AudioClip? clip)
    {
        if (!SFXState || clip is null) return;
        SFXHandler.PlayOneShot(clip);
    }

    public void StopSFX()
    {
        if (SFXHandler.IsPlaying) SFXHandler.Stop();
    }

    /// <summary>Stores the effects switch; switching off cuts short whatever effect is sounding.</summary>
    public void SetSFXState(bool state)
    {
        Settings.SFXState = state;
        if (!state) StopSFX();
    }

    // ---- music ----

    public void PlayMusic(SOUND_MUSIC music)
    {
        int i = (int)music;
        if (i < 0 || i >= MUSIC.Length) return;
        PlayMusic(MUSIC[i]);
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the music player's track and plays it when music is on (a track already
    /// sounding goes on without a restart). The track is kept while music is off, so switching music on later
    /// starts it.
    /// </summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (clip is null) return;
        var h = MusicHandler;
        if (!ReferenceEquals(h.Clip, clip))
        {
            h.Stop();
            h.Clip = clip;
        }
        PlayMusic();
    }

    /// <summary>Resumes the current track when music is on (from where it was paused, if it was).</summary>
    public void PlayMusic()
    {
        if (!MusicState) return;
        var h = MusicHandler;
        if (h.IsPaused) h.UnPause();
        else if (!h.IsPlaying) h.Play();
    }

    public void StopMusic()
    {
        if (MusicHandler.IsPlaying) MusicHandler.Stop();
    }

    public void PauseMusic()
    {
        if (MusicHandler.IsPlaying) MusicHandler.Pause();
    }

    public void UnPauseMusic()
    {
        if (MusicState) MusicHandler.UnPause();
    }

    /// <summary>Stores the music switch, then plays the current track when on or stops it when off.</summary>
    public void SetMusicState(bool state)
    {
        Settings.MusicState = state;
        if (state) PlayMusic();
        else StopMusic();
    }
}

/// <summary>
/// One sound player on the scene, over the platform's audio device: a looping one holds the music channel, a
/// one-shot one fires overlapping effects.
/// </summary>
public sealed class SoundHandler : Component
{
    private bool mPaused;
    private bool mEffectsSounding;

    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>The music player's track.</summary>
    public AudioClip? Clip { get; set; }

    private IAudioDevice Device => Scene.Services.Audio;

    public bool IsPaused => mPaused;

    /// <summary>The music player: its track sounds (not stopped, not paused). The effects player: an effect was fired since the last stop.</summary>
    public bool IsPlaying => Loop ? Clip is not null && !mPaused && Device.IsMusicPlaying : mEffectsSounding;

    /// <summary>Starts the track from its beginning.</summary>
    public void Play()
    {
        if (Clip is null) return;
        mPaused = false;
        Device.PlayMusic(Clip, Volume, Loop);
    }

    public void Stop()
    {
        if (Loop)
        {
            mPaused = false;
            Device.StopMusic();
        }
        else
        {
            mEffectsSounding = false;
            Device.StopAllEffects();
        }
    }

    public void Pause()
    {
        if (!Loop || Clip is null) return;
        mPaused = true;
        Device.PauseMusic();
    }

    public void UnPause()
    {
        if (!mPaused) return;
        mPaused = false;
        Device.ResumeMusic();
    }

    // PERF: called on every throw and hit; no allocation.
    public void PlayOneShot(AudioClip clip)
    {
        mEffectsSounding = true;
        Device.PlayEffect(clip, Volume);
    }
}
