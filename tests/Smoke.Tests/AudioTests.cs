using System.Runtime.InteropServices;
using Quenmarrow.Engine;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Smoke.Tests;

/// <summary>
/// The raylib audio device on ALSA's null output (a sound device that exists but is never heard), so
/// the real load, overlap and streaming paths run on any machine, sound card or not.
/// </summary>
[Collection("in-process engine")]
public sealed partial class AudioTests
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>An 8 kHz, 8-bit mono tone: small files even for long sounds.</summary>
    private static void WriteTone(string path, float seconds, float hz)
    {
        const int rate = 8000;
        int n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + n);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate);
        w.Write((short)1);
        w.Write((short)8);
        w.Write("data"u8);
        w.Write(n);
        for (int i = 0; i < n; i++) w.Write((byte)(128 + MathF.Sin(2 * MathF.PI * hz * i / rate) * 40));
    }

    [Fact]
    public void Effects_overlap_up_to_six_voices_and_music_streams_and_nothing_throws()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = DesktopRunner.NewTempDir("audio");
        File.WriteAllText(Path.Combine(dir, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var hit = Path.Combine(dir, "hit.wav");
        var song = Path.Combine(dir, "song.wav");
        // ALSA's null output is not paced and plays far faster than real time: the effect is long so it is still sounding.
        WriteTone(hit, 120f, 440);
        WriteTone(song, 1f, 220);
        // ALSA reads ~/.asoundrc from the native environment when the device opens.
        string home = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        SetEnv("HOME", dir, 1);
        RaylibAudio audio;
        try
        {
            audio = new RaylibAudio();
        }
        finally
        {
            SetEnv("HOME", home, 1);
        }

        using (audio)
        {
            Assert.True(audio.IsAvailable, "ALSA's null output did not open");
            var clip = new AudioClip("hit", hit);
            // The null output runs unpaced, so a thread descheduled mid-burst can find early voices already
            // finished; such a burst proves nothing either way and is played again (at most three times).
            bool overlapped = false;
            for (int attempt = 0; attempt < 3 && !overlapped; attempt++)
            {
                audio.StopAllEffects();
                int startedBefore = audio.EffectsStarted, stolenBefore = audio.VoicesStolen;
                for (int i = 0; i < 8; i++) audio.PlayEffect(clip, 0.01f, 1f + i * 0.05f);
                Assert.Equal(8, audio.EffectsStarted - startedBefore);
                overlapped = audio.VoicesPlaying(clip) == RaylibAudio.VoicesPerClip && audio.VoicesStolen - stolenBefore == 2;
            }
            Assert.True(overlapped, $"eight effects should fill the {RaylibAudio.VoicesPerClip} voices and take over the two oldest");

            // Missing or broken files stay silent.
            audio.PlayEffect(new AudioClip("missing", Path.Combine(dir, "nope.wav")), 1f);
            File.WriteAllText(Path.Combine(dir, "broken.wav"), "not a wave");
            audio.PlayEffect(new AudioClip("broken", Path.Combine(dir, "broken.wav")), 1f);
            audio.PlayMusic(new AudioClip("nomusic", Path.Combine(dir, "nope.wav")), 1f);
            Assert.False(audio.IsMusicPlaying);

            var music = new AudioClip("song", song);
            audio.PlayMusic(music, 0.01f);
            for (int i = 0; i < 10; i++) audio.Update();
            Assert.True(audio.IsMusicPlaying);
            audio.PauseMusic();
            Assert.False(audio.IsMusicPlaying);
            audio.Update();
            audio.ResumeMusic();
            Assert.True(audio.IsMusicPlaying);
            audio.PauseMusic();
            audio.PlayMusic(music, 0.02f); // the same track again changes the volume and goes on
            Assert.True(audio.IsMusicPlaying);
            audio.StopAllEffects();
            Assert.Equal(0, audio.VoicesPlaying(clip));
            audio.StopMusic();
            Assert.False(audio.IsMusicPlaying);
        }

        // After the device closed, every call is a quiet no-op.
        Assert.False(audio.IsAvailable);
        audio.PlayEffect(new AudioClip("hit", hit), 1f);
        audio.Update();
        audio.Dispose();
        DesktopRunner.Cleanup(dir);
    }
}
