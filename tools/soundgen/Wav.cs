/*
 * Encodes sample arrays, nominally -1 to 1, as a complete WAV file: Write emits a 44-byte header,
 * then one interleaved buffer whose samples ToPcm has converted.
 */
namespace Quenmarrow.SoundGen;

/// <summary>Writes 16-bit PCM WAV files.</summary>
public static class Wav
{
    public const int SampleRate = 44100;

    /// <summary>Writes interleaved channels (one array per channel, all the same length) as 16-bit PCM.</summary>
    public static void Write(string path, params double[][] channels)
    {
        int channelCount = channels.Length;
        int frames = channels[0].Length;
        int dataBytes = frames * channelCount * 2;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(fs);
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 36 of remaining header plus the samples, so one
        // stereo frame (4 bytes) gives 40.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channelCount);
        w.Write(SampleRate);
        w.Write(SampleRate * channelCount * 2);
        w.Write((short)(channelCount * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        var bytes = new byte[dataBytes];
        int o = 0;
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channelCount; c++)
            {
                short s = ToPcm(channels[c][i]);
                // WAV stores the low byte first, so -2 (0xFFFE) becomes FE FF.
                bytes[o++] = (byte)(s & 0xFF);
                bytes[o++] = (byte)((s >> 8) & 0xFF);
            }
        }
        w.Write(bytes);
    }

    private static short ToPcm(double v)
    {
        // NaN would pass both range checks below, so it becomes silence here; infinities are
        // clamped.
        if (double.IsNaN(v)) v = 0;
        // 1.0 gives 32767 and -1.0 gives -32767; only input below -1 can reach -32768.
        double scaled = Math.Round(v * 32767.0, MidpointRounding.ToEven);
        if (scaled > 32767) scaled = 32767;
        if (scaled < -32768) scaled = -32768;
        return (short)scaled;
    }
}
