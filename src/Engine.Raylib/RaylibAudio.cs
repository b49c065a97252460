/*
 * Plays music and sound effects for the game by way of raylib's audio device. The constructor
 * opens the device and records the outcome in IsAvailable, which the playback methods check before
 * touching raylib. Music is opened on first play, kept in a cache by file path and fed by Update,
 * which has to be called regularly while a track plays. Effects are loaded on first play too, but
 * their voices are stored on the clip itself, in NativeHandle, and a list remembers which clips
 * hold some. Dispose uses that list and the cache to release everything before it closes the
 * device.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Sound through raylib: one streamed music channel that loops, and effects that overlap through
/// a small pool of voices (aliases sharing one sample buffer) per clip. Without a sound device it
/// stays silent and every call is a no-op; nothing here ever throws into the game.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    /// <summary>How many copies of one effect can sound at once.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>
    /// Clips that were given voices here; StopAllEffects and Dispose reach the sounds through this
    /// list.
    /// </summary>
    private readonly List<AudioClip> mEffectClips = new();
    private readonly Dictionary<string, Music> mMusicCache = new(StringComparer.Ordinal);
    private AudioClip? mMusicClip;
    /// <summary>
    /// Meaningful only while mMusicOn is true; it is a struct copy of the cached stream, with its
    /// own Looping value.
    /// </summary>
    private Music mMusic;
    private bool mMusicOn;
    private bool mMusicPaused;
    private bool mDisposed;

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        /// <summary>
        /// Index at which the next search for a free voice begins, always within Sounds.
        /// </summary>
        public int Next;
    }

    /// <summary>
    /// Marks a clip whose file was missing or unreadable, so later plays return at once instead of
    /// trying the disk and logging again.
    /// </summary>
    private sealed class Failed
    {
        public static readonly Failed Instance = new();
    }

    public RaylibAudio()
    {
        try
        {
            AlsaQuiet.Install();
            RL.InitAudioDevice();
            // A missing device does not raise an exception in InitAudioDevice, so readiness has to
            // be asked for separately.
            IsAvailable = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            IsAvailable = false;
        }
        Log.Info(IsAvailable ? "Audio: sound device ready." : "Audio: no sound device; the game stays silent.");
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Effects started since the device opened (for the log and tests).</summary>
    public int EffectsStarted { get; private set; }

    /// <summary>Effects that took over a voice still sounding, because all of the clip's voices were busy.</summary>
    public int VoicesStolen { get; private set; }

    /// <summary>Voices of <paramref name="clip"/> sounding now.</summary>
    public int VoicesPlaying(AudioClip clip)
    {
        // A clip that was never played has no voices yet and counts as 0; asking does not load it.
        if (!IsAvailable || clip.NativeHandle is not Voices v) return 0;
        int n = 0;
        foreach (var s in v.Sounds)
            if (RL.IsSoundPlaying(s)) n++;
        return n;
    }

    public bool IsMusicPlaying => mMusicOn && !mMusicPaused && IsAvailable;

    public void PauseMusic()
    {
        if (!IsAvailable || !mMusicOn || mMusicPaused) return;
        RL.PauseMusicStream(mMusic);
        mMusicPaused = true;
    }

    public void ResumeMusic()
    {
        if (!IsAvailable || !mMusicOn || !mMusicPaused) return;
        RL.ResumeMusicStream(mMusic);
        mMusicPaused = false;
    }

    public void PlayMusic(AudioClip clip, float volume, bool loop = true)
    {
        if (!IsAvailable) return;
        // Asking for the track already on keeps its position: only the volume changes, and a
        // paused track resumes.
        if (mMusicOn && ReferenceEquals(mMusicClip, clip))
        {
            SetMusicVolume(volume);
            ResumeMusic();
            return;
        }
        // The old track stops before the new one is looked up, so a missing or invalid file leaves
        // silence.
        StopMusic();
        if (!mMusicCache.TryGetValue(clip.FilePath, out var music))
        {
            if (!File.Exists(clip.FilePath))
            {
                Log.Warning($"Music {clip.Name} is missing.");
                return;
            }
            music = RL.LoadMusicStream(clip.FilePath);
            if (!RL.IsMusicValid(music))
            {
                Log.Warning($"Music {clip.Name} could not be loaded.");
                return;
            }
            mMusicCache[clip.FilePath] = music;
        }
        // Set on the local copy before it goes into mMusic; the cached entry is unchanged, so each
        // fresh start applies its own loop choice.
        music.Looping = loop;
        mMusic = music;
        mMusicClip = clip;
        RL.SeekMusicStream(mMusic, 0);
        RL.SetMusicVolume(mMusic, Math.Clamp(volume, 0f, 1f));
        RL.PlayMusicStream(mMusic);
        mMusicOn = true;
        mMusicPaused = false;
    }

    public void StopMusic()
    {
        if (!IsAvailable || !mMusicOn) return;
        RL.StopMusicStream(mMusic);
        mMusicOn = false;
        mMusicPaused = false;
        mMusicClip = null;
    }

    public void SetMusicVolume(float volume)
    {
        if (!IsAvailable || !mMusicOn) return;
        RL.SetMusicVolume(mMusic, Math.Clamp(volume, 0f, 1f));
    }

    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f)
    {
        // A silent effect leaves here, before it could load a file, take a voice or be counted.
        if (!IsAvailable || volume <= 0f) return;
        var voices = VoicesOf(clip);
        if (voices is null) return;
        // A free voice if there is one, else the one that started longest ago.
        var pool = voices.Sounds;
        int pick = -1;
        for (int i = 0; i < pool.Length; i++)
        {
            // Wraps around the pool: with six voices and Next at 4, the order tried is 4, 5, 0, 1,
            // 2, 3.
            int k = (voices.Next + i) % pool.Length;
            if (!RL.IsSoundPlaying(pool[k]))
            {
                pick = k;
                break;
            }
        }
        if (pick < 0)
        {
            pick = voices.Next;
            RL.StopSound(pool[pick]);
            VoicesStolen++;
        }
        voices.Next = (pick + 1) % pool.Length;
        // A voice keeps the volume and pitch of its last use, so both are set before every start.
        RL.SetSoundVolume(pool[pick], Math.Clamp(volume, 0f, 1f));
        RL.SetSoundPitch(pool[pick], Math.Clamp(pitch, 0.25f, 4f));
        RL.PlaySound(pool[pick]);
        EffectsStarted++;
    }

    /// <summary>
    /// Returns the clip's voices, loading them on first use, or null once loading has failed;
    /// NativeHandle carries the result between calls.
    /// </summary>
    private Voices? VoicesOf(AudioClip clip)
    {
        if (clip.NativeHandle is Voices v) return v;
        if (clip.NativeHandle is Failed) return null;
        if (!File.Exists(clip.FilePath))
        {
            Log.Warning($"Sound {clip.Name} is missing.");
            clip.NativeHandle = Failed.Instance;
            return null;
        }
        var first = RL.LoadSound(clip.FilePath);
        if (!RL.IsSoundValid(first))
        {
            Log.Warning($"Sound {clip.Name} could not be loaded.");
            clip.NativeHandle = Failed.Instance;
            return null;
        }
        var sounds = new Sound[VoicesPerClip];
        sounds[0] = first;
        for (int i = 1; i < sounds.Length; i++) sounds[i] = RL.LoadSoundAlias(first);
        v = new Voices(sounds);
        clip.NativeHandle = v;
        mEffectClips.Add(clip);
        return v;
    }

    public void StopAllEffects()
    {
        if (!IsAvailable) return;
        foreach (var clip in mEffectClips)
            if (clip.NativeHandle is Voices v)
                foreach (var s in v.Sounds) RL.StopSound(s);
    }

    /// <summary>
    /// Refills the stream's buffers; if calls come too rarely, the music stutters or falls silent.
    /// </summary>
    public void Update()
    {
        if (IsAvailable && mMusicOn && !mMusicPaused) RL.UpdateMusicStream(mMusic);
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        if (!IsAvailable) return;
        Log.Info($"Audio: {EffectsStarted} effects played ({VoicesStolen} took a busy voice), {mMusicCache.Count} music tracks loaded.");
        // Needs IsAvailable still true, which is why the flag is cleared only at the end.
        StopMusic();
        foreach (var clip in mEffectClips)
        {
            if (clip.NativeHandle is not Voices v) continue;
            // Aliases go first, since they use the sample data owned by voice 0, which is unloaded
            // after them.
            for (int i = 1; i < v.Sounds.Length; i++) RL.UnloadSoundAlias(v.Sounds[i]);
            RL.UnloadSound(v.Sounds[0]);
            clip.NativeHandle = null;
        }
        mEffectClips.Clear();
        foreach (var m in mMusicCache.Values) RL.UnloadMusicStream(m);
        mMusicCache.Clear();
        RL.CloseAudioDevice();
        IsAvailable = false;
    }
}
