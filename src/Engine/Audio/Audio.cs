namespace Quenmarrow.Engine;

/// <summary>A sound by resource path; the audio device loads the samples itself.</summary>
public sealed class AudioClip(string name, string filePath)
{
    public string Name { get; } = name;
    public string FilePath { get; } = filePath;

    /// <summary>The device's handle; null until first played.</summary>
    public object? NativeHandle { get; set; }
}

/// <summary>Music channel and overlapping one-shot effects. Never throws: without a device it is silent.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }
    void PlayMusic(AudioClip clip, float volume, bool loop = true);
    void StopMusic();
    void SetMusicVolume(float volume);

    /// <summary>True while music sounds: false when stopped or paused.</summary>
    bool IsMusicPlaying { get; }

    /// <summary>Holds the music where it is; <see cref="ResumeMusic"/> goes on from there. A device without pause ignores both.</summary>
    void PauseMusic() { }

    void ResumeMusic() { }

    /// <summary>Plays a one-shot that overlaps whatever else is playing.</summary>
    void PlayEffect(AudioClip clip, float volume, float pitch = 1f);
    void StopAllEffects();

    /// <summary>Called once a frame by the host (keeps the music stream fed).</summary>
    void Update();
}

/// <summary>The audio of a machine with no sound: remembers what was asked, plays nothing.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public bool IsAvailable => false;
    public AudioClip? CurrentMusic { get; private set; }
    public float MusicVolume { get; private set; }
    public int EffectsPlayed { get; private set; }
    public string? LastEffect { get; private set; }
    public bool IsMusicPaused { get; private set; }
    public bool IsMusicPlaying => CurrentMusic is not null && !IsMusicPaused;

    public void PlayMusic(AudioClip clip, float volume, bool loop = true)
    {
        CurrentMusic = clip;
        MusicVolume = volume;
        IsMusicPaused = false;
    }

    public void StopMusic()
    {
        CurrentMusic = null;
        IsMusicPaused = false;
    }

    public void PauseMusic() => IsMusicPaused = CurrentMusic is not null;
    public void ResumeMusic() => IsMusicPaused = false;
    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void PlayEffect(AudioClip clip, float volume, float pitch = 1f)
    {
        EffectsPlayed++;
        LastEffect = clip.Name;
    }

    public void StopAllEffects() { }
    public void Update() { }
    public void Dispose() { }
}
