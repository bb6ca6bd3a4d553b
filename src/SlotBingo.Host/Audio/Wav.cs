using System.Text;

namespace SlotBingo.Host.Audio;

/// <summary>WAV files to and from <see cref="SoundClip"/>: PCM 8, 16 or 24-bit and 32-bit float, one or two channels.
/// The sound channel hands clips to the audio library this way, and artists' replacement cues arrive this way.</summary>
public static class Wav
{
    /// <summary>Size of the header <see cref="Encode"/> writes before the samples.</summary>
    public const int HeaderSize = 44;

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(SoundClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int bytes = clip.samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.channels);
        w.Write(clip.sampleRate); w.Write(clip.sampleRate * clip.channels * 2); w.Write((short)(clip.channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in clip.samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a WAV file; throws <see cref="InvalidDataException"/> for anything that is not one we can play.</summary>
    public static SoundClip Decode(string name, byte[] data)
    {
        if (data.Length < 12 || Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var size = BitConverter.ToInt32(data, pos + 4);
            var body = pos + 8;
            // Compared as a remainder: a size near the int limit must not wrap round past the check.
            if (size < 0 || size > data.Length - body) size = data.Length - body;
            if (id == "fmt " && size >= 16)
            {
                format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
                if (format == unchecked((short)0xFFFE) && size >= 26) format = BitConverter.ToInt16(data, body + 24);
            }
            else if (id == "data")
            {
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("unsupported channel count or rate");
                return new SoundClip(name, Decode(data, body, size, format, bits), rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException("no audio data");
    }

    static short[] Decode(byte[] d, int at, int size, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 16):
            {
                var s = new short[size / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(d, at + i * 2);
                return s;
            }
            case (1, 8):
            {
                var s = new short[size];
                for (int i = 0; i < s.Length; i++) s[i] = (short)((d[at + i] - 128) << 8);
                return s;
            }
            case (1, 24):
            {
                var s = new short[size / 3];
                for (int i = 0; i < s.Length; i++) s[i] = (short)(d[at + i * 3 + 1] | d[at + i * 3 + 2] << 8);
                return s;
            }
            case (3, 32):
            {
                var s = new short[size / 4];
                for (int i = 0; i < s.Length; i++) s[i] = (short)Math.Clamp(BitConverter.ToSingle(d, at + i * 4) * 32767, -32768, 32767);
                return s;
            }
            default:
                throw new InvalidDataException($"unsupported sample format {format}/{bits}-bit");
        }
    }
}
