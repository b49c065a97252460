/*
 * Parses WAV clips straight from disk and checks their format, length, loudness and edges. The
 * effect names come from the SoundManager enum, so a new name without a clip fails. Read returns
 * the samples interleaved by channel, and the length and seam arithmetic depend on that. Only the
 * last test builds a GameWorld, to see that the manager fills its own clip arrays.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The shipped clips: one file per name of the lists, in the format the audio host plays, clean at both ends.</summary>
public sealed class SoundAssetTests
{
    private sealed record Pcm(int Channels, int Rate, int Bits, short[] Samples)
    {
        /// <summary>
        /// Samples counts the values of all channels, so 88200 values in stereo at 44100 Hz last 1
        /// second.
        /// </summary>
        public double Seconds => Samples.Length / (double)Channels / Rate;
        public double PeakDb
        {
            get
            {
                // Starting at 1 gives a silent clip about -90.3 dB instead of the logarithm of
                // zero.
                int peak = 1;
                // Widened to int first, because -32768 has no positive counterpart in a short and
                // Math.Abs would throw.
                foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
                return 20 * Math.Log10(peak / 32768.0);
            }
        }
    }

    private static Pcm Read(string resourcePath)
    {
        var path = new Resources(Resources.DefaultDataRoot()).FullPath(resourcePath, ".wav")!;
        Assert.True(File.Exists(path), resourcePath + " is missing");
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        int channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position < r.BaseStream.Length)
        {
            string id = new(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                Assert.Equal(1, r.ReadInt16()); // PCM
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                // Sixteen bytes of the chunk are read by now; a longer format chunk is skipped by
                // the rest of its size.
                r.BaseStream.Seek(size - 16, SeekOrigin.Current);
            }
            else if (id == "data")
            {
                // Two bytes make one sample. The format chunk has to come before this one, or the
                // returned rate and channel count would still be 0.
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16();
                return new Pcm(channels, rate, bits, samples);
            }
            else r.BaseStream.Seek(size, SeekOrigin.Current);
        }
        throw new InvalidDataException(resourcePath + " has no data");
    }

    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        // NUM is the number of names and not a clip, so the loop stops before it.
        for (int i = 0; i < (int)SoundManager.SOUND_SFX.NUM; i++) data.Add(((SoundManager.SOUND_SFX)i).ToString());
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_a_short_mono_clip_that_starts_and_ends_in_silence(string name)
    {
        var pcm = Read(SoundManager.SFX_PATH + name);
        Assert.Equal((1, 44100, 16), (pcm.Channels, pcm.Rate, pcm.Bits));
        Assert.InRange(pcm.Seconds, 0.05, 1.5);
        // The band is about 67 to 75 percent of full scale, which keeps the effects at nearly the
        // same peak.
        Assert.InRange(pcm.PeakDb, -3.5, -2.5);
        Assert.InRange(Math.Abs((int)pcm.Samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)pcm.Samples[^1]), 0, 100);
    }

    [Fact]
    public void The_music_is_a_stereo_loop_without_clipping_whose_end_runs_into_its_start()
    {
        var pcm = Read(SoundManager.MUSIC_PATH + nameof(SoundManager.SOUND_MUSIC.BOSS));
        Assert.Equal((2, 44100, 16), (pcm.Channels, pcm.Rate, pcm.Bits));
        Assert.InRange(pcm.Seconds, 30, 60);
        Assert.InRange(pcm.PeakDb, -3, -0.5);
        // Across the seam the wave moves no more than it does between neighbouring samples elsewhere.
        var s = pcm.Samples;
        // The first two values are one sample of each channel and the last two likewise, so each
        // channel is compared with itself.
        int seam = Math.Max(Math.Abs(s[0] - s[^2]), Math.Abs(s[1] - s[^1]));
        int typicalJump = 0;
        for (int i = 2; i < s.Length; i += 2) typicalJump = Math.Max(typicalJump, Math.Abs(s[i] - s[i - 2]));
        Assert.True(seam < typicalJump / 4, $"seam jump {seam}, largest jump elsewhere {typicalJump}");
    }

    [Fact]
    public void The_sound_manager_finds_a_clip_for_every_name()
    {
        using var world = new GameWorld(build: false);
        var sm = SoundManager.instance;
        Assert.Equal((int)SoundManager.SOUND_SFX.NUM, sm.SFX.Length);
        Assert.Single(sm.MUSIC); // the one track
        Assert.All(sm.SFX, c => Assert.NotNull(c));
        Assert.All(sm.MUSIC, c => Assert.NotNull(c));
    }
}
