/*
 * Writes a 44-byte header and then the clip's samples into one new array, little-endian on every
 * machine as the format demands; an empty clip gives the header alone.
 */
using System.Buffers.Binary;

namespace SlotBingo.Host.Raylib;

/// <summary>A clip as the bytes of a WAV file (RIFF, 16-bit PCM), which raylib decodes from memory.</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static byte[] Build(SoundClip clip)
    {
        int dataBytes = clip.samples.Length * 2;
        var b = new byte[HeaderSize + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The size field leaves out its own four bytes and the tag before it, so 36 of the 44
        // header bytes count.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.sampleRate);
        // Bytes per second, at two bytes a sample: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.sampleRate * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < clip.samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderSize + 2 * i)..], clip.samples[i]);
        return b;
    }
}
