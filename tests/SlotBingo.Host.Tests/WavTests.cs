using System.Buffers.Binary;

namespace SlotBingo.Host.Tests;

public class WavTests
{
    // A chunk that claims more bytes than the file holds, up to the largest size a chunk header can say: the
    // decoder reads what is there or refuses the file, and never reads or allocates past its end.
    [Theory]
    [InlineData("data", 0x7FFFFFF0)]
    [InlineData("data", int.MaxValue)]
    [InlineData("data", -1)]
    [InlineData("data", 13)]
    [InlineData("fmt ", 0x7FFFFFF0)]
    [InlineData("fmt ", int.MaxValue)]
    [InlineData("fmt ", 15)]
    public void A_chunk_size_beyond_the_file_is_cut_to_the_file_or_refused(string chunk, int size)
    {
        var samples = new short[] { 0, 1000, -1000, 0, 500, -500 };
        var bytes = Wav.Encode(new SoundClip("x", samples));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(chunk == "fmt " ? 16 : 40), size);
        try
        {
            var clip = Wav.Decode("x", bytes);
            Assert.Equal(samples, clip.samples);
        }
        catch (InvalidDataException)
        {
            // refused: the promise is only never anything else
        }
    }
}
